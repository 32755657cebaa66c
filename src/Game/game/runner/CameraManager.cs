using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Game;

/// <summary>
/// Keeps the main camera at a rest offset under the runner root, easing back after every change; after a pass it
/// circles the character.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>Rest position in the parent's space (all three axes).</summary>
    public Vector3 y_offset;
    public bool canTurn;

    protected override void OnStarted() => y_offset = Transform.LocalPosition;

    /// <summary>Each finish step lifts the view by one unit.</summary>
    public void UpCamera() => y_offset += new Vector3(0f, 1f, 0f);

    public void startTurning() => canTurn = true;

    protected override void OnFrame()
    {
        if (canTurn)
        {
            var tower = TowerBuilder.instance;
            if (tower.IsAlive() && tower.character.IsAlive())
                Transform.RotateAround(tower.character.Position, Vector3.UnitY, 20f * Time.DeltaTime);
            return;
        }
        Transform.LocalPosition = MathUtil.Lerp(Transform.LocalPosition, y_offset, Time.DeltaTime * 5f);
    }
}
