using System.Collections;
using TowerRun.Engine.Core;

namespace tavik.sdk.GameCenter;

/// <summary>The host of the store's review prompt; the one made last is <see cref="Instance"/>. It survives scene loads.</summary>
public sealed class AndroidFiveStar : Component
{
    static readonly AppStatic<AndroidFiveStar> slot = new();

    public static AndroidFiveStar Instance
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Starts the review flow; the store decides whether the prompt shows, and the game learns nothing of the answer.</summary>
    public void OpenReview() => StartSequence(ReviewFlow());

    IEnumerator ReviewFlow()
    {
        App.Log.Info("open review !");
        var review = SdkClients.Current.Review;
        var request = review.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            App.Log.Info(string.Format("requestFlowOperation:{0}", request.Error));
            yield break;
        }
        var launch = review.LaunchReviewFlow(request.Result);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError) App.Log.Info(string.Format("launchFlowOperation:{0}", launch.Error));
        else App.Log.Info("open review over !");
    }
}
