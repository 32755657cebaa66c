using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;

namespace TowerRun.Game.Screens;

/// <summary>
/// Teaches the first levels: a finger that presses and drags until the player first steers, and a one-time hint
/// as the first wall comes near. A player who has got past <see cref="LastTaughtLevel"/> (the stored level count)
/// never sees either again.
/// </summary>
public sealed class Teaching : Component, IFrameHook
{
    /// <summary>The last level that teaches.</summary>
    public const int LastTaughtLevel = 3;
    /// <summary>The wall hint shows when the first wall is this far ahead of the runner.</summary>
    public const float WallHintDistance = 40f;
    const float WallHintSeconds = 3f;
    const float Cycle = 2.4f, PressEnd = 0.3f, DragEnd = 1.9f, DragReach = 200f;

    public RectTransform hand, fingertip, ripple;
    public RectTransform wallHint;

    bool teaches;
    Transform firstWall;
    bool wallHintShown;
    // Kept when it ends, so it can be killed with the screen (see the result screens' pop-ins).
    TweenTimeline wallHintShow;
    float phase;

    /// <summary>Whether a player at this stored level count is taught.</summary>
    public static bool Teaches(TowerRun.Engine.Platform.PreferenceStore p) => p.GetInt(PrefKeys.TotalIndex, 1) <= LastTaughtLevel;

    protected override void OnDestroyed() => ScreenEffects.Dispose(wallHintShow);

    protected override void OnStarted()
    {
        teaches = Teaches(App.Preferences);
        hand.SceneObject.SetActive(teaches);
        wallHint.SceneObject.SetActive(false);
        // Looked up once: a scene search each frame would allocate.
        if (teaches) firstWall = NearestWall();
    }

    Transform NearestWall()
    {
        Transform best = null;
        foreach (var o in App.Scenes.FindAllWithTag(Tags.Barriere))
            if (o.Name == TrackPieces.WallName && (best == null || o.Transform.Position.LengthSquared() < best.Position.LengthSquared())) best = o.Transform;
        return best;
    }

    /// <summary>Puts the teaching away for this scene (a staged look at a level has nothing to teach).</summary>
    public void Dismiss()
    {
        teaches = false;
        hand.SceneObject.SetActive(false);
        wallHint.SceneObject.SetActive(false);
    }

    public void OnFrame()
    {
        if (!teaches) return;
        var pc = PlayerController.instance;
        if (pc == null) return;
        if (hand.SceneObject.ActiveSelf && (pc.hasSteered || pc.gameOverState)) hand.SceneObject.SetActive(false);
        if (hand.SceneObject.ActiveSelf) AnimateHand();
        if (!wallHintShown && firstWall.IsAlive() && pc.state == GameState.Playing
            && Vector3.Distance(firstWall.Position, pc.Transform.Position) < WallHintDistance)
            ShowWallHint();
    }

    // Press (the tip sinks, a ripple spreads), drag across and back, lift; in real time, so a pause does not freeze it.
    void AnimateHand()
    {
        phase = (phase + Time.UnscaledDeltaTime) % Cycle;
        float x = phase < PressEnd || phase > DragEnd ? 0f : DragReach * MathF.Sin(2f * MathF.PI * (phase - PressEnd) / (DragEnd - PressEnd));
        bool down = phase < DragEnd;
        fingertip.AnchoredPosition = new Vector2(x, 0f);
        fingertip.LocalScale = new Vector3(down ? 0.85f : 1f);
        float spread = Math.Clamp(phase / PressEnd, 0f, 1f);
        ripple.AnchoredPosition = new Vector2(x, 0f);
        ripple.LocalScale = new Vector3(down ? 0.6f + 0.8f * spread : 0f);
    }

    void ShowWallHint()
    {
        wallHintShown = true;
        wallHint.SceneObject.SetActive(true);
        wallHint.LocalScale = Vector3.Zero;
        ScreenEffects.Dispose(wallHintShow);
        wallHintShow = ScreenEffects.KeptTimeline()
            .Append(UiKit.PopIn(wallHint, 0.4f))
            .AppendInterval(WallHintSeconds)
            .Append(wallHint.TweenScale(0f, 0.25f).SetEase(Ease.InQuad))
            .AppendCallback(() => wallHint.SceneObject.SetActive(false));
    }
}
