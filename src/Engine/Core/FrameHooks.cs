namespace TowerRun.Engine.Core;

// The calls a component gets on every step or frame while it is active and enabled. A component declares the ones
// it needs, so the loop knows whom to call by the type alone.

/// <summary>Called on every fixed physics step.</summary>
public interface IPhysicsStepHook
{
    void OnPhysicsStep();
}

/// <summary>Called once every frame.</summary>
public interface IFrameHook
{
    void OnFrame();
}

/// <summary>Called every frame after every <see cref="IFrameHook.OnFrame"/> of the frame.</summary>
public interface IAfterFrameHook
{
    void OnAfterFrame();
}
