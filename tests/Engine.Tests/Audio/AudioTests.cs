/*
 * Tests clip loading and playback without a sound device. Each test gets a fresh content folder,
 * an app that reads from it and a RecordingAudioBackend that notes every call in place of playing.
 * The loading tests write WAV bytes with WriteSound, load them by resource path and look at the
 * clip and the collected log lines. The playback tests drive an AudioSource and compare its state
 * with the calls and voices the backend has recorded.
 */
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly string content = TestApp.NewDataDirectory();
    readonly TestApp test;
    readonly RecordingAudioBackend backend = new();
    readonly List<LogMessage> log = new();

    /// <summary>
    /// The field initialisers have already run here, so the content path, the backend and the log
    /// list exist. The app is started with that path, and the log is hooked up before a test can
    /// load anything, so no message about a clip is missed.
    /// </summary>
    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        test = TestApp.Start(configure: o => o.ContentDirectory = content);
        test.App.Log.MessageReceived += log.Add;
        AudioSystem.Of(test.App).Backend = backend;
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Fills the clip with a repeating ramp between -1000 and 999, so lost, shifted or swapped
    /// samples show up in a comparison. The array holds one value per channel and sample time: 0.25
    /// s in stereo gives 8000 * 0.25 * 2 = 4000 values.
    /// </summary>
    static AudioClip Tone(string name, float seconds, int channels = 1)
    {
        int rate = 8000;
        var samples = new short[(int)(rate * seconds) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 37 % 2000 - 1000);
        return new AudioClip(name, channels, rate, samples);
    }

    void WriteSound(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(content, "Sounds", name + ".wav"), bytes);

    AudioSource NewSource() => new SceneObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void Wav_round_trips_and_loads_by_resource_path()
    {
        var tone = Tone("win", 0.25f, channels: 2);
        WriteSound("win", tone.ToWav());

        var clip = AudioClip.Load(test.App, "Sounds/win");

        Assert.NotNull(clip);
        Assert.Equal("win", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(tone.Samples, clip.Samples);
        Assert.Equal(0.25f, clip.Length, 4);
        // The store hands back the very instance that AudioClip.Load returned, so a clip is
        // decoded once and shared.
        Assert.Same(clip, test.App.Resources.Load<AudioClip>("Sounds/win"));
    }

    [Fact]
    public void Registered_folder_loads_through_the_resource_store()
    {
        WriteSound("baoshi", Tone("baoshi", 0.1f).ToWav());
        WriteSound("broken", "RIFF....WAVE"u8.ToArray());
        test.ExpectError("Sounds/broken");
        // The count is 2 although one file cannot be decoded: registering counts files and does
        // not vouch for their content. A folder that does not exist gives 0 and, as the single log
        // entry below shows, no message.
        Assert.Equal(2, AudioSystem.RegisterClips(test.App, "Sounds"));
        Assert.Equal(0, AudioSystem.RegisterClips(test.App, "Missing"));

        Assert.Equal("baoshi", test.App.Resources.Load<AudioClip>("Sounds/baoshi").Name);
        Assert.Null(test.App.Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Single(log, m => m.Level == LogLevel.Error && m.Text.Contains("Sounds/broken"));
        Assert.Null(AudioClip.Load(test.App, "Sounds/broken")); // reported once, not on every play
        Assert.Single(log);
    }

    /// <summary>
    /// Each case spoils one thing in a copy, so the good bytes stay intact for the next. In the WAV
    /// layout used here byte 34 holds the bits per sample and byte 20 the format tag, where 3 means
    /// float; both offsets rely on ToWav writing the format chunk first. The truncated file keeps
    /// 60 bytes, while 800 samples of two bytes need 1600 for the data alone.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = Tone("x", 0.1f).ToWav();
        var truncated = good[..60];
        var eightBit = (byte[])good.Clone();
        eightBit[34] = 8;
        var compressed = (byte[])good.Clone();
        compressed[20] = 3;
        return new()
        {
            { "text", "hello, not a sound"u8.ToArray() },
            { "truncated", truncated },
            { "eight bit", eightBit },
            { "float", compressed },
            { "empty", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_wav_gives_null_and_an_error_line(string what, byte[] bytes)
    {
        WriteSound("bad", bytes);
        test.ExpectError("Sounds/bad");
        Assert.Null(AudioClip.Load(test.App, "Sounds/bad"));
        // The case label serves as the failure message, so a failing row can be told from the
        // others.
        Assert.True(log.Exists(m => m.Level == LogLevel.Error && m.Text.Contains("Sounds/bad")), what);
    }

    /// <summary>
    /// A missing file is an ordinary result and leaves the log empty. A path that climbs out of the
    /// content folder also gives null, but with a warning, which is below error level and so needs
    /// no ExpectError.
    /// </summary>
    [Fact]
    public void Missing_clip_is_null_without_a_report_and_paths_stay_in_the_content_folder()
    {
        Assert.Null(AudioClip.Load(test.App, "Sounds/nothing"));
        Assert.Empty(log);
        Assert.Null(AudioClip.Load(test.App, "../../etc/passwd"));
        Assert.Contains(log, m => m.Level == LogLevel.Warning);
    }

    [Fact]
    public void Play_cuts_the_previous_clip_and_one_shots_layer()
    {
        var source = NewSource();
        source.Clip = Tone("a", 1f);
        source.Play();
        source.PlayOneShot(Tone("coin", 1f));
        source.PlayOneShot(Tone("coin", 1f));
        source.Clip = Tone("b", 1f);
        source.Play();

        Assert.Equal(["a", "coin", "coin", "b"], backend.Played());
        Assert.Contains(backend.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip == "a");
        Assert.DoesNotContain(backend.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip == "coin");
        // The three voices are the two coins and b; a was stopped when the source played again.
        Assert.Equal(3, backend.VoiceCount);
    }

    /// <summary>
    /// The clip lasts 30 frames. 15 are used before the pause, the 60 paused ones do not count, and
    /// 14 more make 29, so it still plays; two more pass the end. Time scale is 0 during the second
    /// half, so a source running on game time would never finish. Resuming does not count as a new
    /// play.
    /// </summary>
    [Fact]
    public void Sources_finish_pause_and_resume_on_real_time()
    {
        var source = NewSource();
        source.Clip = Tone("music", 0.5f);
        source.Play();
        test.Step(15);
        source.Pause();
        Assert.False(source.IsPlaying);
        test.Step(60);
        source.Play(); // a paused clip resumes from where it stopped
        Assert.True(source.IsPlaying);
        test.App.Time.TimeScale = 0f;
        test.Step(14);
        Assert.True(source.IsPlaying);
        test.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Single(backend.Played());
    }

    /// <summary>
    /// 60 frames are five lengths of the 0.2 s clip, so only looping keeps it playing. A volume of
    /// 2 reaches the backend as 1, and muting sends a volume of 0 to the running voice. Hiding the
    /// object ends the voice.
    /// </summary>
    [Fact]
    public void Loop_volume_mute_and_disable()
    {
        var source = NewSource();
        source.Clip = Tone("bgm", 0.2f);
        source.Loop = true;
        source.Volume = 2f;
        source.Play();
        test.Step(60);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, backend.Calls[0].Volume);
        Assert.True(backend.Calls[0].Loop);

        source.Mute = true;
        Assert.Equal(0f, backend.Calls[^1].Volume);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.VoiceCount);
    }

    [Fact]
    public void Play_without_a_clip_and_null_one_shots_do_nothing()
    {
        var source = NewSource();
        source.Play();
        source.PlayOneShot(null);
        Assert.Empty(backend.Calls);
        Assert.False(source.IsPlaying);
    }
}
