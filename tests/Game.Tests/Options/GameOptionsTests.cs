/*
 * Tests the stored options from setting to relaunch, using a real app and its preferences on disk.
 * The round-trip theory draws its setters and getters from one table, while other tests follow
 * volume, frame cap and vertical sync into the audio system, the clock and the device. Two more
 * damage the stored data between launches and expect defaults instead. GameOptions.Current is
 * shared static state, so each test starts its own app first and reads the options again after a
 * relaunch.
 */
using TowerRun.Engine.Audio;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Localisation;
using TowerRun.Game.Options;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Options;

/// <summary>Every option is kept in the preferences: set, relaunched, read back; a value that is no choice falls back in one line.</summary>
public sealed class GameOptionsTests
{
    /// <summary>Option name → what the test sets, and how it reads back after a relaunch.</summary>
    static readonly Dictionary<string, (Action<GameOptions> Set, Func<GameOptions, object> Get, object Expected)> Cases = new()
    {
        ["master volume"] = (o => o.MasterVolume = 40, o => o.MasterVolume, 40),
        ["music volume"] = (o => o.MusicVolume = 0, o => o.MusicVolume, 0),
        ["effects volume"] = (o => o.EffectsVolume = 70, o => o.EffectsVolume, 70),
        ["frame cap 30"] = (o => o.FrameCap = 30, o => o.FrameCap, 30),
        ["frame cap unlimited"] = (o => o.FrameCap = 0, o => o.FrameCap, 0),
        ["vertical sync"] = (o => o.VSync = true, o => o.VSync, true),
        ["language"] = (o => o.Language = Strings.SimplifiedChinese, o => o.Language, Strings.SimplifiedChinese),
        ["colour-blind shapes"] = (o => o.ColourBlind = true, o => o.ColourBlind, true),
        ["reduced motion"] = (o => o.ReducedMotion = true, o => o.ReducedMotion, true),
        ["text size"] = (o => o.TextSize = 150, o => o.TextSize, 150),
        ["high contrast"] = (o => o.HighContrast = true, o => o.HighContrast, true),
        ["keys"] = (o => o.Rebind(BoundAction.Confirm, Keys.Enter), o => o.KeysOf(BoundAction.Confirm), Keys.Enter),
    };

    /// <summary>
    /// Only the names go to the theory; the test looks up the delegates and the expected value by
    /// name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AnOptionSetIsThereAfterARelaunch(string name)
    {
        var (set, get, expected) = Cases[name];
        using var first = GameTestApp.Start();
        var before = get(GameOptions.Current);
        // Guards the case itself: if the expected value were already the default, the checks after
        // it would pass without anything being stored.
        Assert.NotEqual(expected, before);
        set(GameOptions.Current);
        Assert.Equal(expected, get(GameOptions.Current));
        using var again = first.Relaunch();
        Assert.Equal(expected, get(GameOptions.Current));
    }

    [Fact]
    public void OptionsAreAppliedAtStartAndAtOnceWhenSet()
    {
        using var game = GameTestApp.Start();
        var o = GameOptions.Current;
        o.FrameCap = 120;
        o.VSync = true;
        Assert.Equal(120, game.App.Time.TargetFrameRate);
        Assert.True(game.App.Device.VSync);
        o.MasterVolume = 50;
        o.MusicVolume = 20;
        // A group's volume is master times group: 50 % × 20 % = 0.1 for music. Effects were left
        // at 100 %, so they come out at 0.5.
        Assert.Equal(0.1f, AudioSystem.Of(game.App).GroupVolume(AudioGroup.Music), 5);
        Assert.Equal(0.5f, AudioSystem.Of(game.App).GroupVolume(AudioGroup.Effects), 5);
        using var again = game.Relaunch();
        Assert.Equal(120, again.App.Time.TargetFrameRate);
        Assert.Equal(0.1f, AudioSystem.Of(again.App).GroupVolume(AudioGroup.Music), 5);
    }

    [Fact]
    public void AVolumeChangeReachesTheVoiceThatIsSoundingNow()
    {
        using var game = GameTestApp.Start();
        var backend = new RecordingAudioBackend();
        // The recorder has to be in place before the clip starts, or the sounding voice would not
        // belong to it.
        AudioSystem.Of(game.App).Backend = backend;
        var audio = game.Manager.audioManager;
        audio.PlayClip(AudioManager.button);
        // Drops the calls made by starting the clip, so the SetVolume found below can only come
        // from the option change.
        backend.Clear();
        GameOptions.Current.EffectsVolume = 30;
        Assert.Contains(backend.Calls, c => c.Kind == AudioCallKind.SetVolume && c.Clip == "button" && MathF.Abs(c.Volume - 0.3f) < 1e-5f);
        audio.PlayClip(AudioManager.win);
        // The last recorded call belongs to the new clip, which shows that later sounds start at
        // 0.3 as well.
        Assert.Equal(0.3f, backend.Calls[^1].Volume, 5);
    }

    /// <summary>
    /// Each row breaks one rule: a number out of range (250), a wrong type ("loud", 1.5, "yes"), a
    /// number that is not offered (45, or 7 for a switch), an unknown language, and a key that
    /// already steers left.
    /// </summary>
    public static readonly TheoryData<string, object> Damaged = new()
    {
        { PrefKeys.MasterVolume, 250 },
        { PrefKeys.MusicVolume, "loud" },
        { PrefKeys.FrameCap, 45 },
        { PrefKeys.TextSize, 1.5f },
        { PrefKeys.VSync, 7 },
        { PrefKeys.Language, "fr" },
        { PrefKeys.ReducedMotion, "yes" },
        { PrefKeys.KeysPrefix + "Confirm", (int)Keys.Left },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AStoredValueThatIsNoChoiceFallsBackToItsDefaultInOneLine(string key, object stored)
    {
        using var first = GameTestApp.Start();
        // Written between the quit and the start, as a hand or another build would leave it.
        using var again = first.Relaunch(configure: o =>
        {
            // A second store on the same file does the writing. It loads first to keep the other
            // entries, and must save before the callback returns so that the starting app reads
            // the damaged value.
            var prefs = new PreferenceStore(Path.Combine(o.DataDirectory, "prefs.json"), new DebugLog());
            prefs.Load();
            // The boxed type of the row picks the stored type. Anything but int or float is cast
            // to string, so a row of another type would throw here.
            switch (stored)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                default: prefs.SetString(key, (string)stored); break;
            }
            prefs.Save();
        });
        var o = GameOptions.Current;
        // All these options are checked for each row, so one bad entry must neither get through
        // nor disturb the others.
        Assert.Equal(100, o.MasterVolume);
        Assert.Equal(100, o.MusicVolume);
        Assert.Equal(60, o.FrameCap);
        Assert.Equal(100, o.TextSize);
        Assert.False(o.VSync || o.ReducedMotion);
        Assert.Equal(Strings.English, o.Language);
        Assert.Equal(KeyBindings.Default(BoundAction.Confirm), o.KeysOf(BoundAction.Confirm));
        // Single fails on two warnings as well as on none, so the value may be reported only once
        // per start.
        Assert.Single(again.Log, m => m.Level == LogLevel.Warning && m.Text.Contains("Option '") && m.Text.Contains("not a choice"));
        // The damaged value stays until the player picks another.
        Assert.NotNull(again.Prefs.GetValue(key));
    }

    [Fact]
    public void ADamagedPreferenceFileGivesDefaultOptionsAndIsKept()
    {
        using var first = GameTestApp.Start();
        // A value other than the default, so that reading 100 later proves the old setting was not
        // picked up. The broken text also contains 30, which must not be salvaged.
        GameOptions.Current.MasterVolume = 30;
        string data = first.DataDirectory;
        using var again = first.Relaunch(scene: null, configure: o => File.WriteAllText(Path.Combine(o.DataDirectory, "prefs.json"), "{ \"optMasterVolume\": { \"int\": 30 "));
        // The app was relaunched without a scene so that the error can be announced as expected
        // before level 1 opens.
        again.ExpectError("Preferences file").Open("1");
        Assert.Equal(100, GameOptions.Current.MasterVolume);
        Assert.Contains(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith("prefs.json.damaged-"));
    }
}
