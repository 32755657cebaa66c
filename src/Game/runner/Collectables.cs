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

    // The tower's cubes are its children; the rules decide from that count whether this hit takes the last one.
    static bool IsLastCube()
    {
        var tower = TowerBuilder.instance;
        var run = Run.Current;
        run.MeasureTower(tower.IsAlive() ? tower.Transform.ChildCount : 0);
        return run.OnLastCube;
    }

    public void OnCollisionEnter(Collision collision)
    {
        // Once the run is over the tower stands still: a late contact neither ends it again nor changes the multiplier.
        if (Run.Current.IsOver) return;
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
                pc?.GameOver(FailReasons.Wall);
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
                PlayerController.instance?.GameOver(FailReasons.Gap);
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
        int before = Run.Current.Multiplier;
        Run.Current.ReachStep(n);
        StampIfRaised(before);
        var tower = TowerBuilder.instance;
        var cameraRig = RunnerLinks.CameraRig();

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

    // A raised multiplier is stamped over the tower as it lands.
    static void StampIfRaised(int before)
    {
        var gm = GameManager.instance;
        int multiplier = Run.Current.Multiplier;
        if (gm == null || multiplier == before) return;
        var tower = TowerBuilder.instance;
        if (tower != null && tower.character.IsAlive()) gm.StampMultiplier(tower.UiPosNear(tower.character.Position, StampAbove), multiplier);
    }

    /// <summary>Where the stamp lands: above the character, as a share of the screen's height.</summary>
    static readonly Vector2 StampAbove = new(0f, 0.12f);

    void ReachFinish()
    {
        int before = Run.Current.Multiplier;
        Run.Current.ReachFinishBlock();
        StampIfRaised(before);
        var cameraRig = RunnerLinks.CameraRig();
        if (cameraRig != null) cameraRig.canTurn = true;
        TowerBuilder.instance?.DanceAnim();
        PlayerController.instance?.PassGame();
        Destroy(this);
    }
}
