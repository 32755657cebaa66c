using System.Collections;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Timing;
using TowerRun.Engine.UI;
using tavik;
using tavik.sdk;

namespace TowerRun.Game.Runner;

/// <summary>
/// Moves the runner: the root advances each physics step and swings round corner zones; the steered object (this
/// component's object) follows the player's sideways drag; speed-up pads, coins and flags are passed on; the pass and
/// game-over sequences freeze the runner and open the result screen three seconds later.
/// </summary>
public sealed class PlayerController : Component, ITriggerReceiver, IFrameHook, IPhysicsStepHook
{
    static readonly AppStatic<PlayerController> slot = new();

    const float DragThreshold = 0.5f;
    const float SteerFactor = RunnerRules.SteerPerAxisUnit;
    const float TurnRate = 15f;

    public GameState state;
    public MotionState motionState;
    public bool gameOverState;
    /// <summary>Forward speed in units per second; also scales the turn rate. Set per scene.</summary>
    public float speed = 1f;
    /// <summary>Carries the trail drawn behind the runner.</summary>
    public SceneObject line;
    /// <summary>Coins collected in this level (the run's).</summary>
    public int addNum
    {
        get => Run.Current.Coins;
        set => Run.Current.SetCoins(value);
    }
    public Transform parent;
    public float minx, maxx;
    public Vector3 direction;
    public Vector3 startPos;
    public Vector3 currentPos;
    /// <summary>Steering sign while the root heads sideways: −1 after a right corner, 1 after a left one.</summary>
    public float t = 1f;
    public bool rotate;
    public Transform rotateTarget;
    public float rotateAngle;

    public static PlayerController instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    Camera mainCamera;
    PhysicsBody body;

    protected override void OnCreated()
    {
        var current = instance;
        if (!current.IsAlive()) instance = this;
        else if (current != this) SceneObject.Destroy(SceneObject);
    }

    Run run;
    Action<float, float> onBoosted;

    protected override void OnStarted()
    {
        // The runner speeds up when the run takes a speed-up pad.
        run = Run.Current;
        onBoosted ??= (boostSpeed, _) => changeSpeed(boostSpeed);
        run.Boosted += onBoosted;
        addNum = 0;
        parent = Transform.Parent;
        state = GameState.Stop;
        motionState = MotionState.Forward;
        direction = parent.Forward;
        rotate = false;
        rotateTarget = null;
        minx = -RunnerRules.SteerLimit;
        maxx = RunnerRules.SteerLimit;
        body = GetComponent<PhysicsBody>();

        var skin = RunnerLinks.ChosenSkin(App);
        var trail = line.IsAlive() ? line.GetComponent<TrailRenderer>() : null;
        if (skin != null && trail != null) trail.Color = skin.colorLine;
    }

    protected override void OnDestroyed()
    {
        if (run != null) run.Boosted -= onBoosted;
    }

    Camera MainCamera => RunnerLinks.MainCamera(App, ref mainCamera);

    /// <summary>Whether the pointer is over any element of the user interface (a scene without an event system: never).</summary>
    public static bool IsPointerOverUi() => EventSystem.IsPointerOverUi();

    Vector3 PointerWorldPoint()
    {
        var p = App.Pointer.Position;
        var cam = MainCamera;
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
    }

    public void OnFrame()
    {
        if (IsPointerOverUi() || gameOverState) return;
        var pointer = App.Pointer;
        if (pointer.PressedThisFrame) OnPress();
        if (pointer.IsHeld) currentPos = PointerWorldPoint();
        if (Vector3.Distance(currentPos, startPos) > DragThreshold && state == GameState.Playing) Steer(pointer.GetAxis("Mouse X"));
    }

    void OnPress()
    {
        startPos = PointerWorldPoint();
        state = GameState.Playing;

        var view = RunnerLinks.HomeScreen();
        if (view != null && view.bottom.IsAlive() && view.bottom.ActiveInHierarchy) view.StartGame();

        var prefs = App.Preferences;
        int total = prefs.GetInt(PrefKeys.TotalIndex, 1);
        if (total == 1 && prefs.GetInt(PrefKeys.first_enter, 0) == 0)
        {
            prefs.SetInt(PrefKeys.first_enter, 1);
            GameAnalytics.SendAnalyticsString(GameAnalyticsStringKey.first_entergame);
        }
        if (prefs.GetInt(PrefKeys.PlayIndex, 0) < total)
        {
            prefs.SetInt(PrefKeys.PlayIndex, total);
            App.Log.Info(string.Format("第{0}关，开始游戏", total));
            GameAnalytics.SendAnalyticsString(GameAnalytics.LevelEvent(GameAnalyticsStringKey.levebeginplayerl_x, total));
        }
    }

    /// <summary>The player has steered in this run (the teaching's hand gives way then).</summary>
    public bool hasSteered { get; private set; }

    void Steer(float axis)
    {
        if (axis != 0f) hasSteered = true;
        float k = axis * SteerFactor;
        var local = Transform.LocalPosition;
        var right = parent.Right;
        if (motionState == MotionState.Forward) local += right * k;
        else local += new Vector3(right.Z * k * t, 0f, 0f);
        Transform.LocalPosition = new Vector3(Math.Clamp(local.X, minx, maxx), 0f, 0f);
    }

    public void OnPhysicsStep()
    {
        if (state != GameState.Playing) return;
        float dt = Time.DeltaTime;
        if (!rotate)
        {
            parent.Position += direction * dt * speed;
            // The hierarchy carries the steered object; the kinematic move keeps its sideways offset.
            body?.MovePosition(parent.TransformPoint(Transform.LocalPosition));
        }
        else if (rotateTarget.IsAlive())
        {
            var c = rotateTarget.Position;
            parent.RotateAround(new Vector3(c.X, 5f, c.Z), Vector3.UnitY, rotateAngle * dt * speed);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case Tags.Right:
                if (rotate) break;
                rotate = true;
                rotateTarget = obj.Transform;
                motionState = motionState == MotionState.Left ? MotionState.Forward : MotionState.Right;
                rotateAngle = TurnRate;
                t = -1f;
                break;
            case Tags.Left:
                if (rotate) break;
                rotate = true;
                rotateTarget = obj.Transform;
                motionState = motionState == MotionState.Right ? MotionState.Forward : MotionState.Left;
                rotateAngle = -TurnRate;
                t = 1f;
                break;
            case Tags.qz:
                obj.GetComponent<Qizi>()?.PlayAni();
                break;
            case Tags.Coin:
                TowerBuilder.instance?.EatCoin(obj);
                break;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        switch (other.SceneObject.Tag)
        {
            case Tags.Right:
                EndTurn(motionState == MotionState.Right ? 90f : 0f);
                break;
            case Tags.Left:
                EndTurn(motionState == MotionState.Left ? -90f : 0f);
                break;
        }
    }

    void EndTurn(float yaw)
    {
        rotate = false;
        rotateTarget = null;
        parent.Rotation = MathUtil.Euler(0f, yaw, 0f);
        direction = parent.Forward;
    }

    /// <summary>Raises the speed for two seconds; a second pad within them starts the two seconds again.</summary>
    public void changeSpeed(float value)
    {
        // Made once: a method group makes a new delegate at every use.
        var reset = resetSpeedCall ??= resetSpeed;
        if (IsInvoking(reset)) CancelInvoke(reset);
        RunnerLinks.Audio()?.PlayClip(AudioManager.speed);
        speed = value;
        var cam = MainCamera;
        var effect = App.Resources.Load<Template>("effects/cfk_sdx");
        if (cam != null && effect != null)
        {
            var fx = RunEffects.Spawn(effect, cam.Transform.Position, cam.Transform.Rotation, cam.Transform, 2.5f);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
        }
        Invoke(reset, RunnerRules.BoostSeconds);
    }

    Action resetSpeedCall;

    public void resetSpeed() => speed = RunnerRules.NormalSpeed;

    /// <summary>Whether the run has passed: what happens after (the tower settling, a cube or the character falling) fails nothing.</summary>
    public bool LevelPassed => Run.Current.Outcome == RunOutcome.Passed;

    /// <summary>Ends the run as passed, unless it already ended.</summary>
    public void PassGame()
    {
        if (!EndRun(passed: true)) return;
        var gm = GameManager.instance;
        var tower = TowerBuilder.instance;
        if (gm.IsAlive()) gm.ClearStamp();
        FinishPayoff.Play(App, gm.IsAlive() ? gm.beiShu : 1, tower != null && tower.character != null ? tower.character.Position : Transform.Position);
        StartSequence(EndSequence(passed: true));
    }

    /// <summary>Ends the run as failed for <paramref name="reason"/> (one of <see cref="FailReasons"/>), unless it already ended.</summary>
    public void GameOver(string reason = FailReasons.Wall)
    {
        if (EndRun(passed: false, reason)) StartSequence(EndSequence(passed: false));
    }

    /// <summary>
    /// Stops the runner and ends the run; false when it was over already. A run ends once: whatever touches a
    /// hazard or a step afterwards (a cube left hanging on a wall, the character on the staircase) changes nothing.
    /// </summary>
    public bool EndRun(bool passed, string reason = FailReasons.Wall)
    {
        state = GameState.Stop;
        if (!(passed ? Run.Current.Pass() : Run.Current.Fail(reason))) return false;
        gameOverState = true;
        return true;
    }

    /// <summary>Why this run failed: the first reason a rule gave, or null while it has not failed.</summary>
    public FailReason failReason { get; private set; }

    public void RecordFailure(FailReason reason)
    {
        if (!LevelPassed) failReason ??= reason;
    }

    // The wall a tower cube last ran into and the cubes the tower had as it got there, for the fail reason.
    SceneObject wallReached;
    int cubesAtWall;

    /// <summary>The cubes the tower had when it reached this hazard (noting it when it is a new one).</summary>
    public int CubesReaching(SceneObject hazard, int cubesNow)
    {
        if (hazard != wallReached)
        {
            wallReached = hazard;
            cubesAtWall = cubesNow;
        }
        return cubesAtWall;
    }

    /// <summary>From a failure to its screen: long enough for the tumble and the flash, short enough not to drag.</summary>
    public const float FailPause = 1f;

    IEnumerator EndSequence(bool passed)
    {
        RunnerLinks.Audio()?.PlayMusic(AudioManager.musicMenu);
        yield return Wait.Seconds(passed ? RunnerRules.ResultDelay : FailPause);
        var gm = GameManager.instance;
        if (!gm.IsAlive()) yield break;
        if (passed) gm.ViewSw();
        else gm.ControlOverView(true);
    }
}
