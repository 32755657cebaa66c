using System.Buffers;
using System.Globalization;
using System.Text.Json;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.State;

/// <summary>
/// Loads, creates and saves the game record "gamedata.json"; keeps the trusted clock and the once-per-run
/// offline check. Lives for the whole run on the object "GameData", which survives scene changes.
/// </summary>
public sealed class GameDataManager : Component
{
    static readonly AppStatic<GameDataManager> slot = new();

    public bool PlayFromLastStatus;
    public GameDataJson gameDataJson;
    public List<SKinJson> cubeInfos = new();
    public List<SKinJson> roleInfos = new();
    public string gameDataFilepath = "gamedata.json";

    /// <summary>The single instance, created on first use in the app.</summary>
    public static GameDataManager instance
    {
        get
        {
            var i = slot.Value;
            if (i.IsAlive()) return i;
            var o = new SceneObject("GameData");
            SceneObject.DontDestroyOnLoad(o);
            i = o.AddComponent<GameDataManager>();
            slot.Value = i;
            return i;
        }
    }

    public bool isOffLine = true;
    /// <summary>
    /// Seconds the device clock runs ahead of trusted time. Without a trusted-time library (off Android) the
    /// device clock is the clock: the offset stays 0 and there are no play-period notices to send.
    /// </summary>
    public long timeOffset;

    /// <summary>The trusted-time library and the current activity, as the platform handed them at creation (none off Android).</summary>
    public ITrustedTimeLibrary trustedTime;
    public object activity;

    protected override void OnCreated()
    {
        trustedTime = TrustedTime.Library;
        activity = TrustedTime.CurrentActivity;
        PeriodStart();
    }

    protected override void OnAppPaused(bool paused)
    {
        if (paused) PeriodEnd();
        else PeriodStart();
    }

    protected override void OnQuit() => PeriodEnd();

    protected override void OnEnabled()
    {
        StartNewGame();
        LoadGameData();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) SaveGameData();
    }

    // The app closes: remember when, for the next run's offline earnings.
    protected override void OnDestroyed() =>
        App.Preferences.SetString(PrefKeys.LastTime, LastTimeStamp.Encode(App.Clock.Now));

    /// <summary>Reloads the file and returns the record; the default record when there is no valid file.</summary>
    public GameDataJson GetGameData()
    {
        LoadGameData();
        if (PlayFromLastStatus) return gameDataJson;
        StartNewGame();
        return gameDataJson;
    }

    void StartNewGame()
    {
        InitSkinInfo();
        gameDataJson = new GameDataJson(0, 1, 1, 0, 0, cubeInfos, roleInfos);
    }

    /// <summary>
    /// Copies the five progress values and the current lists into the record and writes the file, unless it holds
    /// that record already (several screens save at one moment of progress: it is written once; a file removed
    /// meanwhile is written again). The write replaces the old file only once the new one is complete; a failed
    /// write is logged and keeps the old file. The preferences are written with it: as progress when the record
    /// changed, else as counters that go with the next progress (<see cref="SaveCommit"/>). Allocates nothing.
    /// </summary>
    public void SaveGameData()
    {
        var p = App.Preferences;
        gameDataJson.gold = p.GetInt(PrefKeys.gold, 0);
        gameDataJson.currentLevelIndex = p.GetInt(PrefKeys.LevelIndex, 1);
        gameDataJson.maxLevelIndex = p.GetInt(PrefKeys.TotalIndex, 1);
        gameDataJson.cubeLevel = p.GetInt(PrefKeys.cubeNum, 0);
        gameDataJson.outLineLevel = p.GetInt(PrefKeys.offLine, 0);
        gameDataJson.cubeInfos = cubeInfos;
        gameDataJson.roleInfos = roleInfos;
        string failure = null;
        bool progress = false;
        if (keepDamagedSave)
            App.Log.Error($"The game is not saved to {gameDataFilepath}: the damaged file there could not be moved aside and is kept as it is.");
        else
            try
            {
                var util = TavikUtil.Instance;
                var json = util.RecordJson(gameDataJson);
                if (!json.SequenceEqual(savedJson.WrittenSpan) || !util.IsFileExistInPersistentDataPath(gameDataFilepath))
                {
                    progress = true;
                    util.WriteRecordJsonToPersistentData(gameDataFilepath, json, SaveKind.Progress);
                    savedJson.ResetWrittenCount();
                    savedJson.Write(json);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Saves come at every level and focus change: one line a run says it, the notice stays up.
                if (!saveFailureLogged) App.Log.Error($"The game could not be saved to {gameDataFilepath} ({e.Message}); the last saved game is kept.");
                saveFailureLogged = true;
                failure = TowerRun.Engine.Platform.WriteFailure.Reason(e);
            }
        unsaved = failure != null;
        p.Save(progress || unsaved ? SaveKind.Progress : SaveKind.Stats);
        SaveNotice.Report(failure ?? p.WriteError);
    }

    bool saveFailureLogged;
    /// <summary>The last save did not reach the file: the record in memory is newer than the file, which is not read again.</summary>
    bool unsaved;

    /// <summary>Set when a save that failed to load could not be moved aside: it is then never written over.</summary>
    bool keepDamagedSave;
    /// <summary>The record's JSON as the file holds it (last written or read); empty when unknown.</summary>
    readonly ArrayBufferWriter<byte> savedJson = new(4096);
    string lastClamped;

    /// <summary>
    /// Reads the file into the current record when it is valid. A file that cannot be read, or lacks a list, is
    /// moved aside (the next save would replace it) and reported in one line naming the copy; a new game is used.
    /// </summary>
    public void LoadGameData()
    {
        // Reading the older file now would undo the progress that could not be written.
        if (unsaved)
        {
            PlayFromLastStatus = true;
            return;
        }
        PlayFromLastStatus = false;
        savedJson.ResetWrittenCount();
        var util = TavikUtil.Instance;
        // A folder in the save's place is damage too: moved aside, or every save would fail.
        if (!util.IsFileExistInPersistentDataPath(gameDataFilepath) && !Directory.Exists(util.GetFilePathOfPersistentDataPath(gameDataFilepath)))
        {
            // No save yet, or it went (a kill after a damaged one was moved aside): progress the preferences hold stays.
            if (App.Preferences.HasKey(PrefKeys.TotalIndex)) ProgressFromPreferences();
            return;
        }
        GameDataJson read;
        try
        {
            read = util.ReadFromPersistentData<GameDataJson>(gameDataFilepath);
            if (!HasLists(read)) throw new JsonException("it lacks its ownership lists");
        }
        catch (Exception e) when (TavikUtil.IsDamage(e))
        {
            string line = util.KeepDamagedFile(gameDataFilepath, e, out string aside);
            keepDamagedSave = aside == null;
            if (!App.Preferences.HasKey(PrefKeys.TotalIndex))
            {
                App.Log.Error($"The saved game {line}; a new game is started.");
                return;
            }
            // The preferences hold the same progress, written at every change: the player goes on from there.
            ProgressFromPreferences();
            App.Log.Error($"The saved game {line}; the progress the preferences hold is used (level {gameDataJson.maxLevelIndex}, gold {gameDataJson.gold}).");
            // On disk at once, so the next scene and the next start read it instead of the missing file.
            if (!keepDamagedSave) SaveGameData();
            return;
        }
        // The file is read at every scene start: the same clamping is told once.
        string changed = StoredCounters.Sanitise(read);
        if (changed != null && changed != lastClamped)
            App.Log.Warning($"The saved game {gameDataFilepath} held values outside their range ({changed}); they were clamped.");
        lastClamped = changed;
        if (changed == null) savedJson.Write(util.RecordJson(read));
        gameDataJson = read;
        cubeInfos = read.cubeInfos;
        roleInfos = read.roleInfos;
        PlayFromLastStatus = true;
    }

    // A record of what the preferences hold: the five progress values, the equipped skin and character owned.
    void ProgressFromPreferences()
    {
        var p = App.Preferences;
        StartNewGame();
        Own(cubeInfos, p.GetInt(PrefKeys.SkinIndex, 1));
        Own(roleInfos, p.GetInt(PrefKeys.RoleIndex, 1));
        gameDataJson = new GameDataJson(p.GetInt(PrefKeys.gold, 0), p.GetInt(PrefKeys.LevelIndex, 1), p.GetInt(PrefKeys.TotalIndex, 1),
            p.GetInt(PrefKeys.cubeNum, 0), p.GetInt(PrefKeys.offLine, 0), cubeInfos, roleInfos);
        StoredCounters.Sanitise(gameDataJson);
        PlayFromLastStatus = true;
    }

    // "isUnlock" false is an owned item (the stored name says the opposite).
    static void Own(List<SKinJson> items, int itemIndex)
    {
        foreach (var item in items)
            if (item.itemIndex == itemIndex) item.isUnlock = false;
    }

    static bool HasLists(GameDataJson r)
    {
        if (r?.cubeInfos == null || r.roleInfos == null) return false;
        foreach (var e in r.cubeInfos) if (e == null) return false;
        foreach (var e in r.roleInfos) if (e == null) return false;
        return true;
    }

    /// <summary>Refills both lists (the same list objects) with the new-game ownership: item 1 owned, 2 to 8 locked.</summary>
    public void InitSkinInfo()
    {
        cubeInfos.Clear();
        roleInfos.Clear();
        for (int n = 1; n <= 8; n++)
        {
            cubeInfos.Add(new SKinJson(1, n, n != 1));
            roleInfos.Add(new SKinJson(0, n, n != 1));
        }
    }

    /// <summary>Whether the device model names a tablet of the "ipa" family.</summary>
    public static bool IsPad() => CanvasControl.IsPad();

    // Offline time and the trusted clock.

    /// <summary>The once-per-run offline earnings check.</summary>
    public void LiXian()
    {
        if (!isOffLine) return;
        isOffLine = false;
        GameManager.instance.LiXianShouYi();
    }

    /// <summary>Trusted local time: the device's local time less the offset.</summary>
    public DateTime Now() => App.Clock.Now.AddSeconds(-(float)timeOffset);

    /// <summary>Asks the trusted-time library for the offset again.</summary>
    public void UpdateTimeOffset() => WithLibrary((lib, activity) => timeOffset = lib.Offset(activity));

    /// <summary>Whether the time in use is the device's own: always without a trusted-time library, else the library's answer.</summary>
    public bool IsUsingSystemTime()
    {
        bool system = true;
        WithLibrary((lib, _) => system = lib.UsingDeviceTime());
        return system;
    }

    /// <summary>A play period begins: the library is told and the offset refreshed.</summary>
    public void SessionStart() => PeriodStart();

    /// <summary>A play period ends: the library is told.</summary>
    public void SessionEnd() => PeriodEnd();

    void PeriodStart() => WithLibrary((lib, activity) =>
    {
        lib.PeriodStart(activity);
        timeOffset = lib.Offset(null);
    });

    void PeriodEnd() => WithLibrary((lib, activity) => lib.PeriodEnd(activity));

    // Each step needs both the library and the current activity; a failure inside the bridge or the library counts
    // as no library: the step is skipped and the offset keeps its value.
    void WithLibrary(Action<ITrustedTimeLibrary, object> step)
    {
        var lib = trustedTime;
        var current = activity;
        if (lib == null || current == null) return;
        try
        {
            step(lib, current);
        }
        catch (Exception e)
        {
            App.Log.Warning($"The trusted clock did not answer ({e.GetType().Name}: {e.Message}); the device clock is used as it is.");
        }
    }
}

/// <summary>
/// The "LastTime" text: a signed 64-bit date value in decimal. Bit 63 marks a local time; bits 0 to 61 hold the
/// UTC moment in 100-nanosecond ticks since 0001-01-01 (a negative value stored plus 2^62).
/// </summary>
public static class LastTimeStamp
{
    // DateTime's binary form of a local time is exactly this layout.
    public static string Encode(DateTime local) => local.ToLocalTime().ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The stamp as local time; false for text that is not such a value.</summary>
    public static bool TryDecode(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        try
        {
            local = DateTime.FromBinary(value).ToLocalTime();
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
