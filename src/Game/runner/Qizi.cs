using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Runner;

/// <summary>A flag by the track: the bare pole until the runner passes, then the flag unfurls with its effect.</summary>
public sealed class Qizi : Component
{
    public SceneObject qigan;
    public SceneObject qizi;
    public SceneObject eff;
    public Animation ani;

    protected override void OnStarted()
    {
        qigan?.SetActive(true);
        ani = qizi?.GetComponent<Animation>();
        // Shown once at its first pose while the level is built, so the clip's targets are found now and the
        // unfurl itself, mid-run, allocates nothing.
        if (ani != null && ani.Play("Take 001")) ani.Stop();
        qizi?.SetActive(false);
    }

    public void PlayAni()
    {
        RunnerLinks.Audio()?.PlayOneShotClip(AudioManager.qizi);
        qigan?.SetActive(false);
        qizi?.SetActive(true);
        ani?.Play("Take 001");
        eff?.SetActive(true);
    }
}
