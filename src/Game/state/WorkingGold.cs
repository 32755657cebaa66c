using TowerRun.Engine.Core;

namespace TowerRun.Game.State;

/// <summary>
/// The player's gold while a level scene is open: what the home screen shows, coins of the run raise and the paying
/// screens add to. The stored "gold" catches up when a screen credits it or the level advances; the home screen loads
/// it from there each time it opens before a run.
/// </summary>
public sealed class WorkingGold
{
    static readonly AppStatic<WorkingGold> slot = new();

    public static WorkingGold Current => slot.GetOrCreate(static () => new WorkingGold());

    public int Total { get; set; }

    /// <summary>Takes the stored total.</summary>
    public void Load(App app) => Total = app.Preferences.GetInt(PrefKeys.gold, 0);

    /// <summary>A coin of the run reached the counter.</summary>
    public void AddCoin()
    {
        if (Total < int.MaxValue) Total++;
    }

    public bool CanPay(int price) => Total - price >= 0;
}
