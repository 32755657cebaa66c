using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

/// <summary>A headless app on a 1080 x 1920 screen with a canvas (scale 1) and, unless asked otherwise, an event system.</summary>
sealed class UiFixture : IDisposable
{
    public TestApp Test { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public UiFixture(bool eventSystem = true, int width = 1080, int height = 1920)
    {
        Test = TestApp.Start();
        Test.App.Device.SetScreenSize(width, height);
        Canvas = Ui.CreateCanvas("Canvas");
        if (eventSystem) Ui.CreateEventSystem();
        Test.Step();
    }

    /// <summary>An image of a size centred at a canvas point (the canvas is in pixels at scale 1).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform parent = null)
    {
        var rt = Ui.Create(name, parent ?? Root, Vector2.Zero, center, size);
        return rt.AddImage(null, Color.White);
    }

    public void Press(Vector2 at) { Test.Pointer.Press(at); Test.Step(); }
    public void MoveTo(Vector2 at) { Test.Pointer.MoveTo(at); Test.Step(); }
    public void Release() { Test.Pointer.Release(); Test.Step(); }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Presses at one point, moves to the other in equal steps (one per frame) and, unless asked otherwise, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release();
    }

    public void Dispose() => Test.Dispose();
}
