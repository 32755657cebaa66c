using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;

namespace TowerRun.Game.Runner;

/// <summary>
/// On a moving set piece: once the level is over and the character lies within the piece's reach, the piece stops
/// where it is, so a slider or spinner never sweeps through the fallen character.
/// </summary>
public sealed class HaltForFallenCharacter : Component, IFrameHook
{
    /// <summary>The moving part whose tweens stop.</summary>
    public Transform target;
    /// <summary>How far from the piece's centre its moving part can reach.</summary>
    public float reach = 3.5f;
    public bool halted;

    public void OnFrame()
    {
        if (halted || !target.IsAlive()) return;
        var pc = PlayerController.instance;
        var gm = GameManager.instance;
        bool over = pc.IsAlive() && (pc.gameOverState || gm.IsAlive() && gm.overView.IsAlive() && gm.overView.ActiveSelf);
        if (!over) return;
        var tower = TowerBuilder.instance;
        if (!tower.IsAlive() || !tower.character.IsAlive()) return;
        var d = tower.character.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > reach * reach) return;
        target.KillTweens();
        halted = true;
    }
}
