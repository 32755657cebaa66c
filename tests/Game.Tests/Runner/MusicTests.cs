/*
 * Follows the background music through a run: which loop the source holds, whether it plays and
 * how loud it is. Both loops share one audio source, so a change of loop fades the old one out,
 * swaps the clip and fades the new one in. The checks therefore step some time after each change
 * before reading the source.
 */
using tavik;
using TowerRun.Game.Tests.Runner;

namespace TowerRun.Game.Tests.Runner;

public class MusicTests
{
    // The calm loop on the home screen, the cheerful one once the run starts, faded between them; the music switch
    // and the sound setting each silence it, and it comes back with them.
    [Fact]
    public void TheRunLoopPlaysDuringARunAndStopsWithTheSwitch()
    {
        // The music switch is set before the start, so the menu loop is already playing when the
        // first check comes.
        using var s = RunnerScene.Start(beforeStart: _ => TavikUtil.Instance.MusicEnabled = true);
        var audio = s.Manager.audioManager;
        var source = audio.bgmAudioSource;
        s.StepSeconds(1f);
        Assert.Equal(AudioManager.musicMenu, source.Clip?.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(audio.musicPlayer.volume, source.Volume, 3);

        s.Tap();
        // 0.2 s falls inside the fade-out: the clip is still the menu loop, only quieter. A
        // further 1.5 s covers the swap and the fade-in.
        s.StepSeconds(0.2f);
        Assert.Equal(AudioManager.musicMenu, source.Clip?.Name);
        Assert.True(source.Volume < audio.musicPlayer.volume, "the menu loop fades out first");
        s.StepSeconds(1.5f);
        Assert.Equal(AudioManager.musicRun, source.Clip?.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(audio.musicPlayer.volume, source.Volume, 3);
        Assert.Contains(s.Audio.Calls, c => c.Clip == AudioManager.musicRun && c.Loop);

        TavikUtil.Instance.MusicEnabled = false;
        s.StepSeconds(1f);
        Assert.False(source.IsPlaying);
        TavikUtil.Instance.MusicEnabled = true;
        s.StepSeconds(1f);
        // The run is still going, so the switch brings back the run loop and not the menu loop.
        Assert.Equal(AudioManager.musicRun, source.Clip?.Name);
        Assert.True(source.IsPlaying);

        audio.ToggleSoundStatus(false);
        s.StepSeconds(1f);
        Assert.False(source.IsPlaying);
        audio.ToggleSoundStatus(true);
        s.StepSeconds(1f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AnEndedRunFadesBackToTheMenuLoop()
    {
        // A wall of two against the single starting cube ends the run without any steering.
        using var s = RunnerScene.Start(t => RunnerScene.Wall(t, 8f, 2), beforeStart: _ => TavikUtil.Instance.MusicEnabled = true);
        s.Tap();
        s.StepUntil(() => s.Manager.overView.ActiveSelf, 240, "failed screen");
        s.StepSeconds(1.5f);
        Assert.Equal(AudioManager.musicMenu, s.Manager.audioManager.bgmAudioSource.Clip?.Name);
    }
}
