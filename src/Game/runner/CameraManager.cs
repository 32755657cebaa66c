using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Runner;

/// <summary>
/// Keeps the main camera at a rest offset under the runner root, easing back after every change, and lifts it with a
/// tall tower so the character stays below the HUD; after a pass it circles the character.
/// </summary>
public sealed class CameraManager : Component, IFrameHook
{
    /// <summary>Rest position in the parent's space (all three axes).</summary>
    public Vector3 y_offset;
    public bool canTurn;

    Run run;
    Action<int> onStep;

    protected override void OnStarted()
    {
        y_offset = Transform.LocalPosition;
        // The main camera's rig follows the run up the finish staircase.
        if (Camera.Main(App)?.SceneObject != SceneObject) return;
        run = Run.Current;
        onStep ??= _ => UpCamera();
        run.StepReached += onStep;
    }

    protected override void OnDestroyed()
    {
        if (run != null) run.StepReached -= onStep;
    }

    /// <summary>Each finish step lifts the view by one unit.</summary>
    public void UpCamera() => y_offset += new Vector3(0f, 1f, 0f);

    public void startTurning() => canTurn = true;

    /// <summary>Up to this many cubes the widening view alone keeps the character in sight; above, the camera rises with each.</summary>
    public const int LiftFrom = 10;

    /// <summary>How far a tower of this many cubes lifts the view: one unit a cube above <see cref="LiftFrom"/>, as the character rises.</summary>
    public static float TowerLift(int cubes) => Math.Max(0, cubes - LiftFrom);

    float shakeLeft, shakeTime, shakeAmplitude;

    /// <summary>Shakes the view about its place for a moment, fading out (a hit the player should feel).</summary>
    public void Shake(float seconds, float amplitude)
    {
        shakeLeft = shakeTime = seconds;
        shakeAmplitude = amplitude;
    }

    /// <summary>Whether a shake is still running.</summary>
    public bool IsShaking => shakeLeft > 0f;

    public void OnFrame()
    {
        var tower = TowerBuilder.instance;
        if (canTurn)
        {
            if (tower.IsAlive() && tower.character.IsAlive())
                Transform.RotateAround(tower.character.Position, Vector3.UnitY, 20f * Time.DeltaTime);
            return;
        }
        var target = y_offset + new Vector3(0f, tower.IsAlive() ? TowerLift(tower.Transform.ChildCount) : 0f, 0f);
        var rest = MathUtil.Lerp(Transform.LocalPosition - shakeOffset, target, Time.DeltaTime * 5f);
        shakeOffset = Vector3.Zero;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
            float a = shakeAmplitude * shakeLeft / shakeTime;
            var random = App.Random;
            shakeOffset = new Vector3((float)(random.NextDouble() * 2.0 - 1.0) * a, (float)(random.NextDouble() * 2.0 - 1.0) * a, 0f);
        }
        Transform.LocalPosition = rest + shakeOffset;
    }

    // The shake rides on top of the eased place and is taken off again before the next ease.
    Vector3 shakeOffset;
}
