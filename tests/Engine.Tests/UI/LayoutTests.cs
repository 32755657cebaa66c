/*
 * Checks how RectTransform, Canvas and CanvasScaler turn anchors, offsets, pivots, scale and
 * rotation into screen pixels. The tests build elements through Ui, change one input and compare
 * ScreenRect or ScreenCenter with numbers worked out by hand. No test steps a frame between a
 * change and the read, so layout has to be current whenever it is asked for. Screen coordinates
 * start at the bottom left with y growing upwards. Results that go through scaling or rotation are
 * mostly compared with the tolerance in AssertNear.
 */
using System.Numerics;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class LayoutTests
{
    // Reference 1080 x 1920. A 200 x 100 element hangs 100 units below the top centre; a stretched one is inset 20 units.
    public static TheoryData<int, int, ScreenMatchMode, float, float, Rect, Rect> Screens => new()
    {
        { 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f, new Rect(440, 1720, 200, 100), new Rect(20, 20, 1040, 1880) },
        { 540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f, new Rect(220, 860, 100, 50), new Rect(10, 10, 520, 940) },
        { 540, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f, new Rect(220, 860, 100, 50), new Rect(10, 10, 520, 940) },
        // Taller screen: fitting the width keeps scale 1; fitting the height scales 1.25 and the canvas is 864 wide.
        { 1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f, new Rect(440, 2200, 200, 100), new Rect(20, 20, 1040, 2360) },
        { 1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.25f, new Rect(415, 2150, 250, 125), new Rect(25, 25, 1030, 2350) },
        // Halfway between 1 and 1.25 in log space.
        { 1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.118034f, new Rect(428.1966f, 2176.3932f, 223.6068f, 111.8034f), new Rect(22.36068f, 22.36068f, 1035.2786f, 2355.2786f) },
        // Shrink covers the screen (canvas never larger than the reference); expand fits it (never smaller).
        { 1080, 2400, ScreenMatchMode.Shrink, 0f, 1.25f, new Rect(415, 2150, 250, 125), new Rect(25, 25, 1030, 2350) },
        { 1080, 2400, ScreenMatchMode.Expand, 0f, 1f, new Rect(440, 2200, 200, 100), new Rect(20, 20, 1040, 2360) },
        { 1920, 1080, ScreenMatchMode.Shrink, 0f, 1.7777778f, new Rect(782.2222f, 724.4444f, 355.5556f, 177.7778f), new Rect(35.55556f, 35.55556f, 1848.8889f, 1008.8889f) },
    };

    /// <summary>
    /// Expected rectangles are in screen pixels, given as minimum corner and size. At 1080 x 2400
    /// and scale 1.25, the 200 x 100 element becomes 250 x 125; its left edge is 540 - 125 = 415
    /// and its bottom edge is 2400 - 125 - 125 = 2150.
    /// </summary>
    [Theory, MemberData(nameof(Screens))]
    public void AnchoredAndStretchedElementsFollowTheScreenAndScaler(int width, int height, ScreenMatchMode mode, float match, float scale, Rect anchored, Rect stretched)
    {
        using var test = TestApp.Start();
        test.App.Device.SetScreenSize(width, height);
        var canvas = Ui.CreateCanvas("Canvas");
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;

        var top = Ui.Create("Top", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(200, 100));
        // With the pivot on the top edge, the offset of -100 is the gap above the element; a
        // centred pivot would put half its height into that gap.
        top.Pivot = new Vector2(0.5f, 1f);
        var full = Ui.Create("Full", canvas.Transform);
        full.Stretch();
        // With stretched anchors the size delta adds to the parent's size, so -40 leaves 20 units
        // on each side.
        full.SizeDelta = new Vector2(-40, -40);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(anchored, top.ScreenRect);
        AssertRect(stretched, full.ScreenRect);
        AssertRect(new Rect(0, 0, width, height), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void ScreenChangeRelayoutsExistingElements()
    {
        using var ui = new UiFixture();
        // The centre lies 60 units in from the top right corner, at (1020, 1860), so the 100-unit
        // box starts at (970, 1810). Inner fills it, which makes the test follow a change through
        // two levels.
        var corner = Ui.Create("Corner", ui.Root, new Vector2(1, 1), new Vector2(-60, -60), new Vector2(100, 100));
        var inner = Ui.Create("Inner", corner);
        inner.Stretch();
        AssertRect(new Rect(970, 1810, 100, 100), inner.ScreenRect);

        // Half the screen gives scale 0.5, which halves the pixels but must leave the anchored
        // position alone, since that is in canvas units.
        ui.Test.App.Device.SetScreenSize(540, 960);
        AssertRect(new Rect(485, 905, 50, 50), inner.ScreenRect);
        Assert.Equal(new Vector2(-60, -60), corner.AnchoredPosition);

        // A scaler changed after start (a tablet switching to match the height) refits at once.
        ui.Test.App.Device.SetScreenSize(1080, 2400);
        AssertRect(new Rect(970, 2290, 100, 100), inner.ScreenRect);
        // The scale goes from 1 to 2400 / 1920 = 1.25: the centre is now 75 pixels in from the
        // corner and the box 125 wide, so x starts at 1080 - 75 - 62.5 = 942.5.
        ui.Canvas.SceneObject.GetComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        AssertRect(new Rect(942.5f, 2262.5f, 125, 125), inner.ScreenRect);
    }

    [Fact]
    public void ScaleRotationAndDirectLocalPositionAreHonoured()
    {
        using var ui = new UiFixture();
        var panel = Ui.Create("Panel", ui.Root, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        panel.LocalScale = new Vector3(2, 2, 1);
        // The child hangs on the middle of the panel's right edge, 100 local units from its
        // centre. The panel's scale doubles that to 200 pixels, hence x 740, and doubles the
        // child's size as well.
        var child = Ui.Create("Child", panel, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 10));
        AssertRect(new Rect(340, 860, 400, 200), panel.ScreenRect);
        Assert.Equal(new Vector2(740, 960), child.ScreenCenter);
        Assert.Equal(new Vector2(20, 20), child.ScreenSize);

        // A quarter turn runs counterclockwise and carries the child from the right of the panel
        // to 200 pixels above its centre. ScreenRect is the upright box around the turned panel,
        // so width and height swap.
        panel.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(90f, panel.ScreenRotation, 3);
        AssertRect(new Rect(440, 760, 200, 400), panel.ScreenRect);
        AssertNear(new Vector2(540, 1160), child.ScreenCenter);

        // Writing the local position (as list widgets do) moves the anchored position with it.
        child.LocalPosition = new Vector3(0, -30, 0);
        // Local position counts from the parent's pivot at its centre, anchored position from the
        // anchor 100 units to the right, so x 0 reads as -100.
        Assert.Equal(new Vector2(-100, -30), child.AnchoredPosition);
        child.AnchoredPosition = new Vector2(-100, 0);
        Assert.Equal(new Vector3(0, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingWithoutKeepingWorldKeepsLayoutValues()
    {
        using var ui = new UiFixture();
        var a = Ui.Create("A", ui.Root, new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var b = Ui.Create("B", ui.Root, new Vector2(1, 1), new Vector2(-100, -100), new Vector2(200, 200));
        var item = Ui.Create("Item", a, new Vector2(0.5f), new Vector2(10, 0), new Vector2(20, 20));
        AssertNear(new Vector2(110, 100), item.ScreenCenter);
        // The offset of (10, 0) is kept and now counts from the centre of B at (980, 1820), so the
        // item jumps across the screen.
        item.SetParent(b, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 0), item.AnchoredPosition);
        AssertNear(new Vector2(990, 1820), item.ScreenCenter);
        // Here the screen position is kept and the offset is recomputed from the centre of A: 990
        // - 100 = 890 and 1820 - 100 = 1720.
        item.SetParent(a, worldPositionStays: true);
        AssertNear(new Vector2(990, 1820), item.ScreenCenter);
        Assert.Equal(new Vector2(890, 1720), item.AnchoredPosition);
    }

    [Fact]
    public void FilledImageReportsItsAmountAndNativeSizeComesFromTheSprite()
    {
        using var ui = new UiFixture();
        var image = ui.Box("Bar", new Vector2(540, 960), new Vector2(300, 40));
        // An image that is not of the filled type counts as wholly visible. Once it is filled, the
        // fraction follows FillAmount, which is clamped to 0 to 1 when set.
        Assert.Equal(1f, image.VisibleFraction);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        Assert.Equal(0.25f, image.VisibleFraction);
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.VisibleFraction);

        image.Sprite = Sprite.Icon("coin", IconGlyph.Coin, 64);
        // Stretching first proves that the native size wins even when the anchors tie the element
        // to its parent's size.
        image.RectTransform.Stretch();
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), image.RectTransform.Rect.Size);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        AssertNear(expected.Min, actual.Min);
        AssertNear(expected.Size, actual.Size);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // A NaN coordinate makes the distance NaN and the comparison false, so it fails here too.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
