using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Runner;

/// <summary>
/// Keeps a "+1" pop-up over the tower's top while it lives, rising as it goes: it follows the tower through a swerve
/// instead of staying where the cube was. Pop-ups born while others still show take the next place of a small fan
/// (centre, left, right, ...), so a magnet's stream of cubes spreads over the tower instead of covering it.
/// </summary>
public sealed class ScorePopupFollow : Component, IAfterFrameHook
{
    /// <summary>Sideways places of the fan, in shares of the screen height.</summary>
    static readonly float[] Fan = { 0f, -0.07f, 0.07f, -0.035f, 0.035f };
    /// <summary>Height above the character's feet where pop-ups start, in world units, and their rise in screen heights per second.</summary>
    public const float AboveFeet = 1.5f, RisePerSecond = 0.12f;

    float age;
    int slot;

    // Counted as it is shown (pop-ups are pooled: hidden ones wait for reuse): pop-ups shown in one frame all start together.
    protected override void OnEnabled()
    {
        age = 0f;
        var parent = Transform.Parent;
        if (parent == null) return;
        int live = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).SceneObject.GetComponent<ScorePopupFollow>();
            if (other != null && other != this && other.IsActiveAndEnabled) live++;
        }
        slot = live % Fan.Length;
    }

    public void OnAfterFrame()
    {
        var tower = TowerBuilder.instance;
        if (!tower.IsAlive() || !tower.character.IsAlive()) return;
        age += Time.DeltaTime;
        var at = tower.UiPosNear(tower.character.Position + new Vector3(0f, AboveFeet, 0f), new Vector2(Fan[slot], age * RisePerSecond));
        if (at != Vector3.Zero) Transform.Position = at;
    }
}
