
namespace tavik.sdk.GameCenter;

/// <summary>
/// Base of the games-service adapters. Besides the service operations it keeps a play-time board: the seconds of
/// game time played are counted every frame and, while signed in, moved into the stored total once they have passed
/// a threshold drawn anew from 30 to 60 seconds; the total is then posted as a score. The move writes files, so it
/// waits for the next level end, pause or quit (<see cref="KeepPlayTime"/>) instead of stalling a running frame.
/// </summary>
public abstract class GameCenterBase : SDKBase, IGameCenter
{
    public const string TotalTimeKey = "game_center_total_time";

    protected bool m_isGameTimeEnabled;
    protected double m_time;
    protected double CONST_TIME = 61;

    /// <summary>Play time not yet added to the total.</summary>
    public double PendingTime => m_time;
    public double Threshold => CONST_TIME;

    public virtual void Login(Action<bool, string> callback) { }
    public virtual bool IsAuthenticated() => false;
    public virtual void ShowLeaderboard() { }
    public virtual void ShowAchievements() { }
    public virtual void RecordRank(string key, int value, Action<bool> callback) { }
    public virtual void RecordAchievement(string key, double value, Action<bool> callback) { }
    public virtual void FiveStars() { }

    public override void OnInit()
    {
        m_isGameTimeEnabled = !string.IsNullOrEmpty(Config.IDOrNull?.GetValue("GameTime"));
        RandomTimeThresdhold();
    }

    public override void OnUpdate() => AddPlayTime(App.Time.DeltaTime);
    public override void OnPause() => KeepPlayTime();
    public override void OnDestroy() => KeepPlayTime();

    /// <summary>Counts game time, in memory only.</summary>
    public void AddPlayTime(double seconds) => m_time += seconds;

    /// <summary>Signed in and past the threshold, moves the whole seconds counted into the total (the fraction stays).</summary>
    public void KeepPlayTime()
    {
        if (!IsAuthenticated()) return;
        if (m_time > CONST_TIME)
        {
            double whole = Math.Truncate(m_time);
            m_time -= whole;
            total_time += whole;
            RandomTimeThresdhold();
        }
    }

    // The social service's operations, shared by the adapters that have one: requests made signed out do nothing.

    protected static GamesServiceClient Social => SdkClients.Current.Games;

    protected static bool SocialSignedIn() => Social.IsAuthenticated;

    protected static void SocialShowAchievements()
    {
        if (SocialSignedIn()) Social.ShowAchievementsUI();
    }

    protected static void SocialReportScore(string key, int value, Action<bool> callback)
    {
        if (SocialSignedIn()) Social.ReportScore(value, key, ok => callback?.Invoke(ok));
    }

    protected static void SocialReportProgress(string key, double value, Action<bool> callback)
    {
        if (SocialSignedIn()) Social.ReportProgress(key, value, ok => callback?.Invoke(ok));
    }

    public void RandomTimeThresdhold() => CONST_TIME = App.Random.Next(30, 61);

    /// <summary>The play time of this install, kept in local storage; setting it posts it when the board is configured.</summary>
    public double total_time
    {
        get => TavikUtil.Instance.GetItemOrDefault(TotalTimeKey, 0d);
        set
        {
            TavikUtil.Instance.SetItem(TotalTimeKey, value, TowerRun.Engine.Platform.SaveKind.Stats);
            if (m_isGameTimeEnabled && IsAuthenticated())
                RecordRank(Config.IDOrNull?.GetValue("GameTime"), (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue), null);
        }
    }
}
