using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;

namespace TowerRun.Game;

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
        qizi?.SetActive(false);
        ani = qizi?.GetComponent<Animation>();
    }

    public void PlayAni()
    {
        RunnerLinks.Audio()?.PlayOneShotClip(tavik.AudioManager.qizi);
        qigan?.SetActive(false);
        qizi?.SetActive(true);
        ani?.Play("Take 001");
        eff?.SetActive(true);
    }
}
