using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;

namespace TowerRun.Game.Runner;

/// <summary>
/// On every cube, on the track and in the tower: walls leave cubes behind, gaps swallow them, finish steps raise the
/// multiplier and take one cube each; losing the last cube fails the level, the last cube at a step or any cube at
/// the finish block passes it.
/// </summary>
public sealed class Collectables : Component, ICollisionReceiver
{
    protected override void OnStarted()
    {
        var body = GetComponent<PhysicsBody>();
        if (body != null) body.ContinuousDetection = true;
    }

    protected override void OnEnabled() => RunnerLinks.DressInChosenSkin(this);

    bool Attached => Transform.Parent != null;

    static bool IsLastCube()
    {
        var tower = TowerBuilder.instance;
        return !tower.IsAlive() || tower.Transform.ChildCount <= 1;
    }

    public void OnCollisionEnter(Collision collision)
    {
        switch (collision.Tag)
        {
            case Tags.Barriere: HitWall(collision); break;
            case Tags.Empty: FallIntoGap(); break;
            case Tags.Xn: HitStep(collision.Name); break;
            case Tags.Finish: ReachFinish(); break;
        }
    }

    void HitWall(in Collision collision)
    {
        var tower = TowerBuilder.instance;
        if (Attached)
        {
            var pc = PlayerController.instance;
            int cubes = pc != null && tower != null ? pc.CubesReaching(collision.SceneObject, tower.Transform.ChildCount) : 0;
            if (IsLastCube())
            {
                tower?.FailAnim();
                pc?.RecordFailure(FailReason.ForHazard(collision, cubes));
                pc?.GameOver();
                return;
            }
            RunnerLinks.Audio()?.PlayClip(AudioManager.zhuang);
            tower?.JumpAnim();
        }
        Transform.SetParent(null, true);
        StopAtFace(collision);
        GetComponent<PhysicsBody>()?.Sleep();
        ActivationWindow.Of(App).AddMoving(SceneObject);
        Destroy(this);
    }

    // The contact comes a physics step late, with the cube already part way into the wall: it goes back along the
    // contact normal until its side touches the wall's face.
    void StopAtFace(in Collision collision)
    {
        var own = GetComponent<Collider>();
        if (own == null || collision.Collider == null) return;
        var n = new Vector3(collision.Normal.X, 0f, collision.Normal.Z);
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        Bounds wall = collision.Collider.Bounds, cube = own.Bounds;
        float face = Vector3.Dot(n, wall.Center) + Extent(wall, n);
        float back = Vector3.Dot(n, cube.Center) - Extent(cube, n);
        if (face > back) Transform.Position += n * (face - back);
    }

    static float Extent(in Bounds b, Vector3 n)
    {
        var half = (b.Max - b.Min) * 0.5f;
        return MathF.Abs(n.X) * half.X + MathF.Abs(n.Z) * half.Z;
    }

    void FallIntoGap()
    {
        var audio = RunnerLinks.Audio();
        audio?.TapLIGHT();
        audio?.PlayClip(AudioManager.diaoluo);
        var p = Transform.Position;
        var effect = App.Resources.Load<Template>("effects/cfk_fkyj");
        if (effect != null) RunEffects.Spawn(effect, new Vector3(p.X, RunnerRules.TrackHeight, p.Z), Quaternion.Identity, null, 3f);

        var tower = TowerBuilder.instance;
        if (Attached)
        {
            if (IsLastCube())
            {
                tower?.FailAnim();
                // The character comes down to the track as its last cube drops away.
                if (tower != null && tower.current_up.IsAlive()) tower.current_up.Position = new Vector3(0f, -0.5f, 0f);
                PlayerController.instance?.RecordFailure(FailReason.Gap);
                PlayerController.instance?.GameOver();
            }
            else
            {
                tower?.JumpAnim();
            }
        }
        Transform.SetParent(null, true);
        Destroy(this);
        SceneObject.SetActive(false);
    }

    void HitStep(string stepName)
    {
        int n = int.TryParse(stepName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        var gm = GameManager.instance;
        if (gm != null) gm.beiShu = Multiplier.AfterStep(gm.beiShu, n);
        var cameraRig = RunnerLinks.CameraRig();
        cameraRig?.UpCamera();

        var tower = TowerBuilder.instance;
        if (Attached)
        {
            if (IsLastCube())
            {
                var pc = PlayerController.instance;
                if (pc != null) pc.state = GameState.Stop;
                tower?.DanceAnim();
                if (cameraRig != null) cameraRig.canTurn = true;
                pc?.PassGame();
                Destroy(this);
                return;
            }
            RunnerLinks.Audio()?.PlayClip(AudioManager.zhuang);
            tower?.JumpAnim();
        }
        Transform.SetParent(null, true);
        Destroy(this);
        SceneObject.Destroy(SceneObject, 2f);
    }

    void ReachFinish()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.beiShu = 20;
        var cameraRig = RunnerLinks.CameraRig();
        if (cameraRig != null) cameraRig.canTurn = true;
        TowerBuilder.instance?.DanceAnim();
        PlayerController.instance?.PassGame();
        Destroy(this);
    }
}

/// <summary>The finish multiplier: a step named n raises it only when n is higher; steps 20 and 15 give 15 and 10, any other n − 1.</summary>
public static class Multiplier
{
    public static int AfterStep(int current, int step)
    {
        if (step <= current) return current;
        return step switch
        {
            20 => 15,
            15 => 10,
            _ => step - 1,
        };
    }
}
