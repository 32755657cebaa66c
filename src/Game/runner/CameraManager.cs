using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Game.Runner;

/// <summary>
/// Keeps the main camera at a rest offset under the runner root, easing back after every change; after a pass it
/// circles the character.
/// </summary>
public sealed class CameraManager : Component, IFrameHook
{
    /// <summary>Rest position in the parent's space (all three axes).</summary>
    public Vector3 y_offset;
    public bool canTurn;

    protected override void OnStarted() => y_offset = Transform.LocalPosition;

    /// <summary>Each finish step lifts the view by one unit.</summary>
    public void UpCamera() => y_offset += new Vector3(0f, 1f, 0f);

    public void startTurning() => canTurn = true;

    float shakeLeft, shakeTime, shakeAmplitude;

    /// <summary>Shakes the view about its place for a moment, fading out (a hit the player should feel).</summary>
    public void Shake(float seconds, float amplitude)
    {
        shakeLeft = shakeTime = seconds;
        shakeAmplitude = amplitude;
    }

    /// <summary>Whether a shake is still running.</summary>
    public bool IsShaking => shakeLeft > 0f;

    public void OnFrame()
    {
        if (canTurn)
        {
            var tower = TowerBuilder.instance;
            if (tower.IsAlive() && tower.character.IsAlive())
                Transform.RotateAround(tower.character.Position, Vector3.UnitY, 20f * Time.DeltaTime);
            return;
        }
        var rest = MathUtil.Lerp(Transform.LocalPosition - shakeOffset, y_offset, Time.DeltaTime * 5f);
        shakeOffset = Vector3.Zero;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
            float a = shakeAmplitude * shakeLeft / shakeTime;
            var random = App.Random;
            shakeOffset = new Vector3((float)(random.NextDouble() * 2.0 - 1.0) * a, (float)(random.NextDouble() * 2.0 - 1.0) * a, 0f);
        }
        Transform.LocalPosition = rest + shakeOffset;
    }

    // The shake rides on top of the eased place and is taken off again before the next ease.
    Vector3 shakeOffset;
}
