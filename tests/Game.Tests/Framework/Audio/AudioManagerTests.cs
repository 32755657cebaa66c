/*
 * Exercises AudioManager's sound and vibration settings, its clip playback and its events against
 * a recording audio backend. The constructor installs the backend, registers the clips and
 * subscribes to the manager's static events; Create then builds a manager with an effect source
 * and a music source. Tests act on that manager and read the outcome from the backend's call list,
 * the preference store, the vibrator and the shared events list.
 */
using tavik;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Audio;

public sealed class AudioManagerTests : IDisposable
{
    readonly TestApp app = TestApp.Start();
    readonly RecordingAudioBackend backend = new();
    readonly List<(string which, bool value)> events = new();
    AudioSource effects, music;

    public AudioManagerTests()
    {
        AudioSystem.Of(app.App).Backend = backend;
        foreach (var name in new[] { "win", "lose", "baoshi", "bgm" })
            app.App.Resources.Register("Sounds/" + name, new AudioClip(name, 1, 8000, new short[800]));
        // These events are static, so the handlers would stay attached after the test if Dispose
        // did not remove them.
        AudioManager.OnSoundStatusChangedEvent += OnSound;
        AudioManager.OnShockStatusChangedEvent += OnShock;
    }

    void OnSound(bool v) => events.Add(("sound", v));
    void OnShock(bool v) => events.Add(("shock", v));

    AudioManager Create()
    {
        var o = new SceneObject("Audio");
        // Kept inactive until both sources are assigned, so the manager is not activated half
        // wired.
        o.SetActive(false);
        effects = o.AddComponent<AudioSource>();
        music = new SceneObject("Music", o.Transform).AddComponent(new AudioSource { Clip = app.App.Resources.Load<AudioClip>("Sounds/bgm"), Loop = true });
        var manager = o.AddComponent(new AudioManager { audioSource = effects, bgmAudioSource = music });
        o.SetActive(true);
        return manager;
    }

    [Fact]
    public void AnEmptyStoreLoadsBothSettingsOnWithoutEvents()
    {
        var m = Create();
        Assert.True(m.isSoundEnabled);
        Assert.True(m.isShockEnabled);
        Assert.Empty(events);
    }

    [Fact]
    public void SwitchingSoundOffIsStoredInvertedAndTheNextLoadRaisesTheEvent()
    {
        var m = Create();
        m.ToggleSoundStatus(false);
        // The store holds 1 for off and 0 for on, the reverse of the flag passed in.
        Assert.Equal(1, app.App.Preferences.GetInt(PrefKeys.isSoundEnabled));
        Assert.Equal(("sound", false), events[^1]);
        events.Clear();

        m.initAudioStatus();
        Assert.False(m.isSoundEnabled);
        // Loading an off setting raises its event, unlike the on settings of an empty store;
        // vibration is still on and adds nothing.
        Assert.Equal(new[] { ("sound", false) }, events);

        m.ToggleSoundStatus(true);
        Assert.Equal(0, app.App.Preferences.GetInt(PrefKeys.isSoundEnabled));
        Assert.Equal(("sound", true), events[^1]);
    }

    [Fact]
    public void PlayClipReplacesTheEffectWhileOneShotsLayer()
    {
        var m = Create();
        m.PlayClip("win");
        m.PlayClip("lose");
        // Starting lose must have ended the voice that win was given.
        Assert.False(backend.IsPlaying(backend.Calls.First(c => c.Clip == "win").Voice));
        m.PlayOneShotClip("baoshi");
        m.PlayOneShotClip("baoshi");
        var shots = backend.Calls.Where(c => c.Kind == AudioCallKind.Play && c.Clip == "baoshi").ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, c => Assert.True(backend.IsPlaying(c.Voice)));
        // The one-shots took voices of their own and left the clip from PlayClip running.
        Assert.True(backend.IsPlaying(backend.Calls.Last(c => c.Clip == "lose").Voice));
    }

    [Fact]
    public void WithSoundOffNothingNewPlaysAndTheMusicPausesAndResumes()
    {
        var m = Create();
        music.Play();
        m.ToggleSoundStatus(false);
        m.PlayClip("win");
        m.PlayOneShotClip("baoshi");
        // An unknown name must pass without an exception while sound is off.
        m.PlayClip("no-such-clip");
        Assert.DoesNotContain(backend.Calls, c => c.Clip is "win" or "baoshi");
        Assert.Contains(backend.Calls, c => c.Kind == AudioCallKind.Pause);
        m.ToggleSoundStatus(true);
        Assert.Contains(backend.Calls, c => c.Kind == AudioCallKind.Resume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void TheLightTapVibratesTwentyMillisecondsOnlyWithVibrationOn()
    {
        var m = Create();
        var vibrator = Vibrator.Of(app.App);
        m.TapLIGHT();
        Assert.Equal(1, vibrator.RequestCount);
        Assert.Equal(20, vibrator.LastMilliseconds);
        Assert.Equal(20, ((RecordingVibrator)tavik.TavikUtil.Instance.Vibrator).Requests.Last().Milliseconds); // through the framework's path
        m.ToggleShockStatus(false);
        Assert.Equal(1, app.App.Preferences.GetInt(PrefKeys.isShockEnabled));
        m.TapLIGHT();
        // Still 1 from the first tap: the second made no request.
        Assert.Equal(1, vibrator.RequestCount);
        Assert.Equal(("shock", false), events[^1]);
    }

    [Fact]
    public void TheManagerPutsItselfOnTheGameManagerWhenItStarts()
    {
        // Starts a second app beside the fixture's own; it is disposed at the end of this method,
        // before Dispose ends the first.
        using var game = TowerRun.Game.Tests.Support.GameTestApp.Start();
        Assert.NotNull(GameManager.instance.audioManager);
        Assert.True(GameManager.instance.audioManager.IsAlive());
    }

    public void Dispose()
    {
        AudioManager.OnSoundStatusChangedEvent -= OnSound;
        AudioManager.OnShockStatusChangedEvent -= OnShock;
        app.Dispose();
    }
}
