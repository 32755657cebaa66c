using tavik.mvc;
using TowerRun.Engine.Core;

namespace tavik;

/// <summary>The framework's utility object: one per app, created on first use. Its services live in the partial files beside this one.</summary>
public sealed partial class TavikUtil : Singleton<TavikUtil>
{
    readonly App app = App.Current;

    public override string SingletonName() => "TavikUtil";

    public override void OnSingletonInit() { }
}
