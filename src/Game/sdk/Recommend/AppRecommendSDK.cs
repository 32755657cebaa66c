using Recommend;
using TowerRun.Engine.Core;
using TowerRun.Game;

namespace tavik.sdk;

/// <summary>
/// The SDK layer's cross-promotion adapter: starts the promotion module against the server of the settings and
/// maps its results onto the layer's own.
/// </summary>
public sealed class AppRecommendSDK : SDKBase, IAR
{
    /// <summary>This game's key at the cross-promotion server.</summary>
    public const string AppKey = "towerrun";

    public override void OnInit()
    {
        if (AppRecommend.Instance.IsAlive()) return;
        var recommend = AppRecommend.Create(AppKey, GameSettings.Current.PromoServer);
        recommend.SceneObject.AddComponent<ARManager>();
    }

    public void ShowRecommend(Action<tavik.sdk.RecommendResult> callback)
    {
        var recommend = AppRecommend.Instance;
        if (!recommend.IsAlive())
        {
            callback?.Invoke(tavik.sdk.RecommendResult.NONE);
            return;
        }
        recommend.ShowRecommand(result => callback?.Invoke(Map(result)));
    }

    public static tavik.sdk.RecommendResult Map(global::Recommend.RecommendResult result) => result switch
    {
        global::Recommend.RecommendResult.show => tavik.sdk.RecommendResult.DISPLAY,
        global::Recommend.RecommendResult.close => tavik.sdk.RecommendResult.DISMISS,
        global::Recommend.RecommendResult.click => tavik.sdk.RecommendResult.CLICK,
        _ => tavik.sdk.RecommendResult.NONE,
    };
}

/// <summary>Asks for a cross-promotion panel every time the app gets the focus back; losing it does nothing.</summary>
public sealed class ARManager : Component
{
    static readonly Action<tavik.sdk.RecommendResult> Ignore = _ => { };

    protected override void OnFocusChanged(bool focused)
    {
        if (focused) SDKManager.Instance.ShowRecommend(Ignore);
    }
}
