using tavik.sdk.Recommend;
using TowerRun.Engine.Core;

namespace tavik.sdk.Recommend;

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
        recommend.ShowRecommend(result => callback?.Invoke(Map(result)));
    }

    public static tavik.sdk.RecommendResult Map(tavik.sdk.Recommend.RecommendResult result) => result switch
    {
        tavik.sdk.Recommend.RecommendResult.show => tavik.sdk.RecommendResult.DISPLAY,
        tavik.sdk.Recommend.RecommendResult.close => tavik.sdk.RecommendResult.DISMISS,
        tavik.sdk.Recommend.RecommendResult.click => tavik.sdk.RecommendResult.CLICK,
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
