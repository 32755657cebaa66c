using TowerRun.Engine.Timing;

namespace tavik.sdk.Clients;

/// <summary>
/// The platform's games service as the adapters use it: the client is built and activated as the social service,
/// then signs the local player in, takes scores and achievement progress, and opens its own screens over the game.
/// Answers arrive through the callbacks, on the main thread.
/// </summary>
public abstract class GamesServiceClient
{
    /// <summary>Builds the default configuration, initialises the client, sets its debug log and makes it the social service.</summary>
    public abstract void Activate(bool debugLog);
    public abstract void Authenticate(Action<bool, string> callback);
    public abstract bool IsAuthenticated { get; }
    public abstract void ReportScore(long score, string board, Action<bool> callback);
    public abstract void ReportProgress(string achievement, double progress, Action<bool> callback);
    public abstract void ShowLeaderboardUI();
    public abstract void ShowAchievementsUI();
}

/// <summary>Error codes of the in-app review client; <see cref="NoError"/> means success.</summary>
public enum ReviewErrorCode { NoError, ErrorNoActivity, PlayStoreNotFound, InvalidRequest, Cancelled }

/// <summary>What a review request hands on to the launch.</summary>
public sealed class ReviewInfo
{
    public string Token { get; init; }
}

/// <summary>A review step that completes later; a timed sequence can wait on it.</summary>
public sealed class ReviewOperation : IWaitable
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public ReviewInfo Result { get; private set; }

    public void Complete(ReviewErrorCode error, ReviewInfo result = null)
    {
        if (IsDone) return;
        Error = error;
        Result = result;
        IsDone = true;
    }
}

/// <summary>The store's in-app review client: request a flow, then launch it; the game never learns the answer.</summary>
public abstract class ReviewClient
{
    public abstract ReviewOperation RequestReviewFlow();
    public abstract ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
