using tavik.mvc;
using TowerRun.Engine.Core;

namespace tavik.sdk;

/// <summary>
/// Base of every adapter: a mediator named "SDK", registered when constructed. All adapters share the name, so the
/// facade keeps the first; none lists an interest, so nothing is delivered differently.
/// </summary>
public abstract class SDKBase : Mediator
{
    public const string SDKName = "SDK";

    protected SDKBase() : base(SDKName) => Facade.getInstance().RegisterMediator(this);

    /// <summary>The app this adapter runs in.</summary>
    protected static App App => App.Current;

    public virtual void OnInit() { }
    public virtual void OnPause() { }
    public virtual void OnResume() { }
    public virtual void OnDestroy() { }
    public virtual void OnUpdate() { }
}
