using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;

namespace TowerRun.Game.Runner;

/// <summary>
/// On the character's own collider: a hazard it touches fails the level at once, a step or the finish passes it at once,
/// unless the run has ended already.
/// </summary>
public sealed class Player : Component, ICollisionReceiver
{
    protected override void OnEnabled() => RunnerLinks.DressInChosenSkin(this);

    public void OnCollisionEnter(Collision collision)
    {
        var pc = PlayerController.instance;
        var gm = GameManager.instance;
        switch (collision.Tag)
        {
            case Tags.Barriere:
            case Tags.Empty:
                if (pc != null)
                {
                    int cubes = TowerBuilder.instance is { } tower ? tower.Transform.ChildCount : 0;
                    pc.RecordFailure(collision.Tag == Tags.Empty ? FailReason.Gap : FailReason.ForHazard(collision, pc.CubesReaching(collision.SceneObject, cubes)));
                    if (!pc.EndRun(passed: false, collision.Tag == Tags.Empty ? FailReasons.Gap : FailReasons.Wall)) break;
                }
                HitFeedback.Play(App);
                gm?.ControlOverView(true);
                break;
            case Tags.Finish:
            case Tags.Xn:
                if (pc != null && !pc.EndRun(passed: true)) break;
                TowerBuilder.instance?.DanceAnim();
                RunnerLinks.CameraRig()?.startTurning();
                gm?.ViewSw();
                break;
        }
    }
}
