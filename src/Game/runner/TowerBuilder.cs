using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Runner;

/// <summary>
/// Keeps the stack of cubes the character rides on: builds the starting tower, adds the cubes the tower touches
/// (with a burst, a sound and a score pop-up each), keeps the character on the highest cube, runs the magnet,
/// flies collected coins to the gold counter and widens the view as the tower grows.
/// </summary>
public sealed class TowerBuilder : Component, ITriggerReceiver, IFrameHook
{
    static readonly AppStatic<TowerBuilder> slot = new();

    const int MaxStartCubes = RunnerRules.MaxStartCubes;
    const float MagnetSeconds = RunnerRules.MagnetSeconds;
    const float MagnetRadius = RunnerRules.MagnetRadius;

    /// <summary>Holder of the characters, one child per character in shop order.</summary>
    public Transform character;
    /// <summary>Local height at which <see cref="addToBuilding"/> places a cube.</summary>
    public float y_offset;
    public int cubeNum;
    /// <summary>The plain cube of the start and of the start-cube upgrade.</summary>
    public Template baseo;
    /// <summary>The coin icon that flies to the gold counter.</summary>
    public Template goldPrefab;
    public Transform goldPos;
    public Animator anim;
    /// <summary>Field of view by the tower's child count.</summary>
    public AnimationCurve cameraValue;
    public bool isMagnet;
    public Transform current_up;

    public static TowerBuilder instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    readonly List<Collider> nearby = new();
    Camera mainCamera;
    Transform canvas;

    Transform Root => Transform.Parent;

    protected override void OnCreated()
    {
        // A second builder stays alive but never replaces the first.
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnabled()
    {
        if (!character.IsAlive()) return;
        for (int i = 0; i < character.ChildCount; i++) character.GetChild(i).SceneObject.SetActive(false);
        int role = App.Preferences.GetInt(PrefKeys.RoleIndex, 1) - 1;
        if (role < 0 || role >= character.ChildCount) { anim = null; return; }
        var chosen = character.GetChild(role).SceneObject;
        chosen.SetActive(true);
        anim = chosen.GetComponentInChildren<Animator>();
    }

    protected override void OnStarted()
    {
        if (!goldPos.IsAlive()) goldPos = App.Scenes.FindWithTag(Tags.GoldPos)?.Transform;
        cubeNum = Math.Clamp(App.Preferences.GetInt(PrefKeys.cubeNum, 0), 0, MaxStartCubes);
        current_up = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        // The tower grows one cube at a time during the run: room made now, so a pickup does not grow the list.
        Transform.ReserveChildren(TowerRoom);
        for (int i = 0; i < cubeNum; i++) StackedCubes(NewBaseCube(), false);
    }

    const int TowerRoom = 128;

    SceneObject NewBaseCube() => baseo.Instantiate(Transform);

    Camera MainCamera => RunnerLinks.MainCamera(App, ref mainCamera);

    /// <summary>Adds a cube, and the cubes stacked on it, to the top of the tower.</summary>
    public void StackedCubes(SceneObject cube, bool isShack)
    {
        cube.Tag = SceneObject.Untagged;
        var t = cube.Transform;
        t.SetParent(Transform, false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = new Vector3(0f, MathF.Abs(Transform.ChildCount - 1), 0f);
        Burst(t.Position);
        if (isShack)
        {
            var audio = RunnerLinks.Audio();
            audio?.PlayClip(AudioManager.shiqu);
            audio?.TapLIGHT();
            GameManager.instance?.addScore(getToUiPos(t.Position));
        }
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            Burst(child.Position);
            GameManager.instance?.addScore(getToUiPos(child.Position));
            child.SceneObject.Tag = SceneObject.Untagged;
            child.SetParent(Transform, true);
        }
    }

    void Burst(Vector3 at) => SpawnEffect("effects/cfk_fk", at, 4f);

    void SpawnEffect(string path, Vector3 at, float life)
    {
        var effect = App.Resources.Load<Template>(path);
        if (effect == null) return;
        RunEffects.Spawn(effect, at, Quaternion.Identity, Root, life);
    }

    /// <summary>The start-cube upgrade: one more cube at once while the level stays within 4.</summary>
    public void AddCube()
    {
        cubeNum++;
        if (cubeNum <= MaxStartCubes)
        {
            App.Preferences.SetInt(PrefKeys.cubeNum, cubeNum);
            StackedCubes(NewBaseCube(), false);
        }
        else
        {
            cubeNum = App.Preferences.GetInt(PrefKeys.cubeNum, 0);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case Tags.TowerBuild:
                obj.Transform.KillTweens();
                DownAnim();
                StackedCubes(obj, true);
                break;
            case Tags.SpeedUp:
                Run.Current.TakeBoost();
                break;
            case Tags.Magnet:
                TakeMagnet(obj);
                break;
        }
    }

    public void OnTriggerExit(Collider other) { }

    void TakeMagnet(SceneObject magnet)
    {
        App.Log.Info("磁铁");
        var spinner = magnet.GetComponentInChildren<Animator>();
        if (spinner != null) spinner.Enabled = false;
        magnet.Transform.Rotation = Quaternion.Identity;
        isMagnet = true;
        // It hangs behind the tower while it works.
        magnet.Transform.SetParent(Root, true);
        magnet.Transform.LocalPosition = new Vector3(0f, 0.5f, -2f);
        magnet.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var p = Transform.Position;
        SpawnEffect("effects/cfk_xitie", new Vector3(p.X, RunnerRules.TrackHeight, p.Z), 3f);
        SceneObject.Destroy(magnet, MagnetSeconds);
        Invoke(DisMagnet, MagnetSeconds);
    }

    public void DisMagnet() => isMagnet = false;

    public void OnFrame()
    {
        FindHighestCube();
        PlaceCharacter();
        if (isMagnet) PullCubes();
        FollowTowerWithView();
    }

    void FindHighestCube()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!current_up.IsAlive() || child.LocalPosition.Y > current_up.LocalPosition.Y) current_up = child;
        }
    }

    void PlaceCharacter()
    {
        if (!current_up.IsAlive() || !character.IsAlive()) return;
        var p = Transform.Position;
        character.Position = new Vector3(p.X, current_up.Position.Y + 0.5f, p.Z);
        character.Rotation = Transform.Rotation;
    }

    void PullCubes()
    {
        nearby.Clear();
        PhysicsWorld.Of(App).OverlapSphere(Transform.Position, MagnetRadius, nearby);
        var target = Transform.LocalPosition;
        for (int i = 0; i < nearby.Count; i++)
        {
            var t = nearby[i].Transform;
            if (!nearby[i].SceneObject.CompareTag(Tags.TowerBuild)) continue;
            t.SetParent(Root, true);
            t.LocalRotation = Quaternion.Identity;
            t.KillTweens();
            t.TweenLocalMove(target, 0.25f);
        }
    }

    void FollowTowerWithView()
    {
        var cam = MainCamera;
        if (cam == null) return;
        int count = Transform.ChildCount;
        Tweens.KillTweensOf(cam);
        if (count > 6)
        {
            float fov = cameraValue != null ? cameraValue.Evaluate(count) : 60f;
            cam.TweenFieldOfView(Math.Clamp(fov, 60f, 90f), 2f);
        }
        else
        {
            cam.TweenFieldOfView(60f, 0.3f);
        }
    }

    /// <summary>Collects a coin: its icon flies to the gold counter, which counts it when it lands (at once when nothing can fly).</summary>
    public void EatCoin(SceneObject coinObj)
    {
        var audio = RunnerLinks.Audio();
        audio?.PlayOneShotClip(AudioManager.baoshi);
        audio?.TapLIGHT();
        coinObj.SetActive(false);
        var at = coinObj.Transform.Position;
        var view = GameManager.instance?.gameView;
        SpawnEffect("effects/cfk_jin", at, 4f);
        SceneObject.Destroy(coinObj);
        // Without the icon, the counter's target or the home screen there is nothing to fly; the coin still counts.
        if (goldPrefab == null || !view.IsAlive() || !goldPos.IsAlive())
        {
            CountCoin(null);
            return;
        }

        var icon = RunEffects.Spawn(goldPrefab, getToUiPos(at), Quaternion.Identity, view.Transform, 0f);
        var flight = icon.GetComponent<CoinFlight>() ?? icon.AddComponent(new CoinFlight());
        flight.Fly(goldPos.Position, goldPos.Parent);
    }

    /// <summary>A coin icon that landed on the counter: the coin counts and the counter springs back.</summary>
    internal static void CountCoin(Transform counter)
    {
        Run.Current.CountCoin();
        // The working gold follows only where the scene's home screen is there to show it.
        RunnerLinks.HomeScreen()?.addCoin();
        if (counter != null) counter.LocalScale = Vector3.One;
    }

    /// <summary>A world point to the point of the canvas plane under it on the screen (the origin when it is behind the view).</summary>
    public Vector3 getToUiPos(Vector3 worldPos)
    {
        var cam = MainCamera;
        if (cam == null || !FindCanvas()) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(worldPos);
        if (screen.Z <= 0f) return Vector3.Zero;
        return CanvasPlanePoint(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// <see cref="getToUiPos"/> of a world point moved on the screen by a share of the screen's height (x right, y up),
    /// so what rides over the tower keeps its size whatever the window.
    /// </summary>
    public Vector3 UiPosNear(Vector3 worldPos, Vector2 screenHeights)
    {
        var cam = MainCamera;
        if (cam == null || !FindCanvas()) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(worldPos);
        if (screen.Z <= 0f) return Vector3.Zero;
        float h = App.Device.ScreenHeight;
        return CanvasPlanePoint(new Vector2(screen.X + screenHeights.X * h, screen.Y + screenHeights.Y * h));
    }

    /// <summary>The reverse mapping: a point of the canvas plane to the world point under it as the main camera sees it.</summary>
    public Vector3 getWorldPoint(Vector3 worldPos)
    {
        var cam = MainCamera;
        if (cam == null || !FindCanvas()) return Vector3.Zero;
        var screen = UiScreenPoint(worldPos);
        var ray = cam.ScreenPointToRay(screen);
        var normal = canvas.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return Vector3.Zero;
        float d = Vector3.Dot(canvas.Position - ray.Origin, normal) / denom;
        return d < 0f ? Vector3.Zero : ray.GetPoint(d);
    }

    bool FindCanvas()
    {
        if (!canvas.IsAlive()) canvas = App.Scenes.FindObject("Canvas")?.Transform;
        return canvas.IsAlive();
    }

    // The canvas is drawn over the screen in pixel units, so what the UI camera sees of its plane is the screen itself.
    Vector3 CanvasPlanePoint(Vector2 screen)
    {
        if (canvas is RectTransform rt)
        {
            var local = rt.ScreenToLocal(screen);
            return rt.TransformPoint(new Vector3(local, 0f));
        }
        return new Vector3(screen, 0f);
    }

    Vector2 UiScreenPoint(Vector3 uiPoint) =>
        canvas is RectTransform rt ? rt.LocalToScreen(ToVector2(rt.InverseTransformPoint(uiPoint))) : new Vector2(uiPoint.X, uiPoint.Y);

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    // Character animations.
    public void DownAnim() => anim?.Play("Down", 0, 0f);
    public void JumpAnim() => anim?.Play("Jump", 0);
    public void DanceAnim() => anim?.SetTrigger("Dance");
    public void FailAnim() => anim?.SetTrigger("Fail");

    // Tower adjustments kept for the scene; nothing in the game calls them.

    /// <summary>Moves every cube of the tower up by one unit along its own up axis.</summary>
    public void MakeGap()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            c.LocalPosition += Vector3.Transform(Vector3.UnitY, c.LocalRotation);
        }
    }

    /// <summary>When the last cube lies lower than the one before it, the one before it goes to the end of the order.</summary>
    public void CheckLastPos()
    {
        int n = Transform.ChildCount;
        if (n < 2) return;
        var last = Transform.GetChild(n - 1);
        var before = Transform.GetChild(n - 2);
        if (last.Position.Y < before.Position.Y) before.SetAsLastSibling();
    }

    /// <summary>Opens room and puts the cube (and its stacked cubes) in at <see cref="y_offset"/>.</summary>
    public void addToBuilding(SceneObject cube)
    {
        cube.Tag = SceneObject.Untagged;
        var t = cube.Transform;
        for (int i = 0; i < t.ChildCount + 1; i++) MakeGap();
        t.SetParent(Transform, false);
        t.LocalPosition = new Vector3(0f, y_offset, 0f);
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            child.SceneObject.Tag = SceneObject.Untagged;
            child.SetParent(Transform, true);
        }
    }
}
