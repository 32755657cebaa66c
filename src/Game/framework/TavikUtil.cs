using TowerRun.Engine.Core;

namespace tavik;

/// <summary>The framework's utility object: one per app, created on first use. Its services live in the partial files beside this one.</summary>
public sealed partial class TavikUtil
{
    static readonly AppStatic<TavikUtil> slot = new();

    public static TavikUtil Instance => slot.GetOrCreate(() => new TavikUtil(App.Current));

    readonly App app;

    TavikUtil(App app) => this.app = app;
}
