using System.Collections;
using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using tavik;
using tavik.sdk;

namespace TowerRun.Game.State;

/// <summary>
/// The flow of a level scene: seeds the preferences from the save file, loads the saved level behind the black
/// overlay when this scene is not it, picks and loads the next level, and switches the screens.
/// </summary>
public sealed class GameManager : Component
{
    static readonly AppStatic<GameManager> slot = new();

    // Set per scene.
    /// <summary>Test switch: keep the opened scene even when the saved level is another one.</summary>
    public bool isText;
    public Camera uiCamera;
    /// <summary>The score pop-up; its first child is the part that is scaled.</summary>
    public Template scorepopup;
    /// <summary>The paid multiplier stamped over the tower when a step raises it.</summary>
    public Template stamp;
    /// <summary>Easing of the pop-up's scale animation.</summary>
    public AnimationCurve scoreAnicurve;
    public SceneObject gameView;
    public SceneObject passView;
    public SceneObject overView;
    public SceneObject rewardView;
    public SceneObject setView;
    public SceneObject offLineView;
    /// <summary>Full-screen black overlay shown while a level loads.</summary>
    public Image loadingImg;
    /// <summary>Levels played in their fixed order before random levels begin.</summary>
    public int maxLevelNum = 1;
    /// <summary>The scene's sound player; it puts itself here when it starts.</summary>
    public AudioManager audioManager;

    public int levelIndex = 1;
    public int totalIndex = 1;
    /// <summary>Finish multiplier reached in this level (the run's).</summary>
    public int beiShu
    {
        get => Run.Current.Multiplier;
        set => Run.Current.Multiplier = value;
    }

    public static GameManager instance
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    /// <summary>The open scene is the saved level's: the level is live, not a waypoint.</summary>
    public bool isL;

    int BuildIndex => App.Scenes.ActiveScene.BuildIndex;

    protected override void OnCreated()
    {
        // 60 unless the player chose another frame cap.
        Time.TargetFrameRate = Options.GameOptions.Current.FrameCap;
        InitGamedata();
        var current = instance;
        if (!current.IsAlive()) instance = this;
        else if (current != this) SceneObject.Destroy(SceneObject);
        AdManager.instance.ShowBanner();
    }

    /// <summary>Posts the running level to the level board (the configuration's board under the empty key).</summary>
    protected override void OnEnabled() =>
        SDKManager.Instance.RecordRank(Config.IDOrNull?.GetValue(string.Empty), App.Preferences.GetInt(PrefKeys.TotalIndex, 1), IgnoreResult);

    static readonly Action<bool> IgnoreResult = _ => { };

    protected override void OnStarted()
    {
        if (instance != this) return; // a second manager in the scene, on its way out
        var p = App.Preferences;
        levelIndex = p.GetInt(PrefKeys.LevelIndex, 0);
        loadingImg.SceneObject.SetActive(true);
        loadingImg.Color = Color.Black;
        // The saved level shows itself; a waypoint to another level stays black until that level opens.
        if (levelIndex == 1 || (BuildIndex != 0 && levelIndex > 1))
            loadingImg.TweenFade(0f, 0.2f).OnComplete(HideLoading);
        totalIndex = p.GetInt(PrefKeys.TotalIndex, 1);
        GameAnalytics.instance.EnterGame();
        if (levelIndex == BuildIndex + 1)
        {
            isL = true;
            GameDataManager.instance.LiXian();
        }
        else
        {
            isL = false;
            if (!isText) LoadLevel();
        }
    }

    void HideLoading() => loadingImg.SceneObject.SetActive(false);

    /// <summary>Seeds the five progress keys from the save file.</summary>
    public void InitGamedata() => SeedPreferences(App.Preferences, GameDataManager.instance.GetGameData());

    /// <summary>Copies the five progress values of a saved record into the preference store.</summary>
    public static void SeedPreferences(TowerRun.Engine.Platform.PreferenceStore p, GameDataJson data)
    {
        p.SetInt(PrefKeys.gold, data.gold);
        p.SetInt(PrefKeys.LevelIndex, data.currentLevelIndex);
        p.SetInt(PrefKeys.TotalIndex, data.maxLevelIndex);
        p.SetInt(PrefKeys.cubeNum, data.cubeLevel);
        p.SetInt(PrefKeys.offLine, data.outLineLevel);
    }

    /// <summary>Picks the level to play (in order first, then at random from the level groups), saves and loads it.</summary>
    public void LoadLevel()
    {
        AdManager.instance.ShowBanner();
        var p = App.Preferences;
        int level = p.GetInt(PrefKeys.LevelIndex, 1);
        if (!(BuildIndex < maxLevelNum && p.GetInt(PrefKeys.TotalIndex, 1) <= maxLevelNum))
        {
            int highest = LevelScenes.Highest(App.Scenes);
            int g = p.GetInt(PrefKeys.levelBg, 0);
            int t = p.GetInt(PrefKeys.TotalIndex, 1) - maxLevelNum;
            if (t % (5 * LevelScenes.GroupCount(highest)) == 0)
            {
                g = 0;
                p.SetInt(PrefKeys.levelBg, 0);
            }
            else if (t % 5 == 0)
            {
                g++;
                p.SetInt(PrefKeys.levelBg, g);
            }
            level = LevelScenes.RandomLevel(App.Random, g, highest);
            p.SetInt(PrefKeys.LevelIndex, level);
        }
        int existing = LevelScenes.Existing(App.Scenes, level);
        if (existing != level)
        {
            // Normal past the ordered levels (the groups have gaps): information, not a problem.
            App.Log.Info($"Level {level} has no scene; playing level {existing} instead.");
            p.SetInt(PrefKeys.LevelIndex, existing);
        }
        GameDataManager.instance.SaveGameData();
        StartSequence(StartLoading(existing.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Advances "LevelIndex" and "TotalIndex" by one (held at the top of their range) and keeps the home screen's working gold total.</summary>
    public void AddLevelIndex()
    {
        var p = App.Preferences;
        p.SetInt(PrefKeys.LevelIndex, StoredCounters.Add(p.GetInt(PrefKeys.LevelIndex, 1), 1));
        p.SetInt(PrefKeys.TotalIndex, StoredCounters.Add(p.GetInt(PrefKeys.TotalIndex, 1), 1));
        p.SetInt(PrefKeys.gold, gameView.GetComponent<GameView>().gold);
    }

    /// <summary>Advances to the next level and loads it; the first completion of a level number is recorded in "PassIndex".</summary>
    public void Skip()
    {
        var p = App.Preferences;
        if (p.GetInt(PrefKeys.PassIndex, 0) < totalIndex)
        {
            p.SetInt(PrefKeys.PassIndex, totalIndex);
            if (totalIndex == 1) GameAnalytics.SendAnalyticsString(GameAnalyticsStringKey.first_entervictory);
            GameAnalytics.SendAnalyticsString(GameAnalytics.LevelEvent(GameAnalyticsStringKey.levelx_cmp, totalIndex));
        }
        AddLevelIndex();
        LoadLevel();
    }

    /// <summary>Reloads the open scene at once, without the overlay; it starts again from the saved values.</summary>
    public void Restart() => App.Scenes.Load(BuildIndex);

    public void GoSkin()
    {
        audioManager?.PlayClip(AudioManager.button);
        // The shop takes its values from the save file, so what the store holds now is written first.
        GameDataManager.instance.SaveGameData();
        StartSequence(StartLoading("Skin"));
    }

    /// <summary>
    /// Loads a scene with activation held back. A live level fades the overlay in with the load's progress
    /// first; a waypoint scene switches as soon as the load ends, under the overlay left black at start.
    /// </summary>
    public IEnumerator StartLoading(string scene)
    {
        var load = App.Scenes.LoadAsync(scene);
        load.AllowActivation = false;
        if (!isL)
        {
            load.AllowActivation = true;
            yield break;
        }
        Tweens.KillTweensOf(loadingImg);
        loadingImg.SceneObject.SetActive(true);
        loadingImg.Alpha = 0f;
        yield return FadeWhileLoading(load, loadingImg, 0.1f);
    }

    /// <summary>
    /// Raises the overlay's alpha by <paramref name="progressStep"/> a frame while it lags the load's progress,
    /// then to opaque by 0.1 a frame once the load is nearly done, and lets the new scene open.
    /// </summary>
    public static IEnumerator FadeWhileLoading(TowerRun.Engine.Scenes.SceneLoad load, Image overlay, float progressStep)
    {
        float d = 0f;
        while (load.Progress < 0.9f)
        {
            if (d < load.Progress)
            {
                d += progressStep;
                overlay.Alpha = MathF.Min(d, 1f);
            }
            yield return Wait.EndOfFrame;
        }
        while (d < 1f)
        {
            d += 0.1f;
            overlay.Alpha = MathF.Min(d, 1f);
            yield return Wait.EndOfFrame;
        }
        load.AllowActivation = true;
    }

    /// <summary>Pops up a score label at a world position: its first child grows from a fifth of its size, then it goes.</summary>
    public void addScore(Vector3 position)
    {
        // Pooled: a pick-up makes no garbage; the copy goes back when its grow is over.
        var popup = RunEffects.Spawn(scorepopup, position, Quaternion.Identity, Transform, 0.6f);
        var part = popup.Transform.GetChild(0);
        var full = part.LocalScale;
        part.LocalScale = full * 0.2f;
        part.TweenScale(full, 0.6f).SetEase(scoreAnicurve);
    }

    /// <summary>Stamps "x{multiplier}" at a point of the canvas: it lands big and settles, then goes.</summary>
    public void StampMultiplier(Vector3 position, int multiplier)
    {
        if (stamp == null) return;
        // One stamp at a time: the next step's takes the place of the last.
        ClearStamp();
        var copy = lastStamp = RunEffects.Spawn(stamp, position, Quaternion.Identity, Transform, 1.2f);
        var part = copy.Transform.GetChild(0);
        // A pooled copy may have shown another number.
        if (part.SceneObject.GetComponent<Text>() is { } label) label.Value = StampText(multiplier);
        part.LocalScale = Vector3.One * 2f;
        part.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    SceneObject lastStamp;

    /// <summary>Takes the last step's stamp away: the finish payoff's own stamp shows the multiplier the run ends on.</summary>
    public void ClearStamp()
    {
        if (lastStamp.IsAlive() && lastStamp.ActiveSelf) lastStamp.GetComponent<PooledEffect>()?.Release();
    }

    // The few multipliers a staircase pays, written once each.
    static readonly Dictionary<int, string> stampTexts = new();
    static string StampText(int m)
    {
        lock (stampTexts)
        {
            if (!stampTexts.TryGetValue(m, out var s)) stampTexts[m] = s = "x" + m.ToString(CultureInfo.InvariantCulture);
            return s;
        }
    }

    public void GoldChange(Text txt, int startNum, int scoreToUpdate) => StartSequence(ChangeNumber(txt, startNum, scoreToUpdate));

    /// <summary>After 0.2 seconds, counts the label up by ten a frame from the start to start + the amount, ending on the exact total.</summary>
    public IEnumerator ChangeNumber(Text txt, int startNum, int scoreToUpdate)
    {
        yield return Wait.Seconds(0.2f);
        long target = (long)startNum + scoreToUpdate;
        for (long i = startNum; i <= target; i += 10)
        {
            txt.Value = i.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        txt.Value = target.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After a pass: the reward boxes on every fifth level, else the level complete screen.</summary>
    public void ViewSw()
    {
        if (App.Preferences.GetInt(PrefKeys.TotalIndex, 1) % 5 == 0) ControlRewardView(true);
        else ControlPassView(true);
    }

    public void ControlGameView(bool flag) => gameView.SetActive(flag);

    public void ControlPassView(bool flag)
    {
        int total = App.Preferences.GetInt(PrefKeys.TotalIndex, 1);
        if (total == 4 || total % 14 == 0)
        {
            App.Log.Info("五星好评");
            SDKManager.Instance.FiveStars();
        }
        audioManager?.PlayClip(AudioManager.win);
        SDKManager.Instance.KeepPlayTime();
        GameDataManager.instance.SaveGameData();
        passView.SetActive(flag);
        ControlGameView(!flag);
    }

    public void ControlOverView(bool flag)
    {
        audioManager?.PlayClip(AudioManager.lose);
        SDKManager.Instance.KeepPlayTime();
        overView.SetActive(flag);
        ControlGameView(!flag);
    }

    public void ControlRewardView(bool flag)
    {
        rewardView.SetActive(flag);
        ControlGameView(!flag);
    }

    public void ControlSetView(bool flag) => setView.SetActive(flag);

    public void ControlOffLineView(bool flag) => offLineView.SetActive(flag);

    // Offline earnings.

    /// <summary>After two whole hours away or more, opens the offline earnings screen with the amount earned.</summary>
    public void LiXianShouYi()
    {
        int h = GetOfflineTimeToInt(TimeType.Hour);
        if (h < 2) return;
        ControlOffLineView(true);
        int amount = OfflineAmount(h, App.Preferences.GetInt(PrefKeys.offLine, 0));
        offLineView.GetComponent<OffLine>().jinbi.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gold earned for whole hours away at an offline-earnings upgrade level (hours count up to six).</summary>
    public static int OfflineAmount(int hours, int level)
    {
        int h = Math.Clamp(hours, 2, 6);
        return level <= 0 ? h * 100 : level * h * 500;
    }

    /// <summary>Time since the app last closed, in the unit, truncated towards zero and kept within 32 bits.</summary>
    public int GetOfflineTimeToInt(TimeType type) =>
        (int)Math.Clamp(Math.Truncate(GetOfflineTimeToDouble(type)), int.MinValue, int.MaxValue);

    public double GetOfflineTimeToDouble(TimeType type)
    {
        var now = GameDataManager.instance.Now();
        // A missing or unreadable stamp counts as no time away.
        string text = App.Preferences.GetString(PrefKeys.LastTime, LastTimeStamp.Encode(now));
        if (!LastTimeStamp.TryDecode(text, out var then)) then = now;
        // Moments, not wall-clock readings: a daylight-saving change or a trip in between shifts neither.
        var span = now.ToUniversalTime() - then.ToUniversalTime();
        return type switch
        {
            TimeType.Hour => span.TotalHours,
            TimeType.Second => span.TotalSeconds,
            _ => span.TotalMinutes,
        };
    }
}
