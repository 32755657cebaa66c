/*
 * Checks ScrollRect as a user meets it: dragging, coasting, the pull past an edge, and reading or
 * setting the normalized position. The nested List builds one view with content and a cell, and
 * counts clicks, value changes and drag hooks. Tests drive it with UiFixture's pointer helpers,
 * which step one frame per action, then read the content's offset. Several expected numbers rest
 * on that frame rhythm and on the sizes in List, so changing either means working them out again.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A pager-like subclass that counts its hooks and runs the base first.</summary>
    sealed class CountingScroll : ScrollRect
    {
        public int Begins, Ends;
        /// <summary>
        /// Counting after the base call means that a throwing base hook would not be counted.
        /// </summary>
        public override void OnBeginDrag(PointerEventData e) { base.OnBeginDrag(e); Begins++; }
        public override void OnEndDrag(PointerEventData e) { base.OnEndDrag(e); Ends++; }
    }

    /// <summary>A press effect like a button's: records what reaches it.</summary>
    sealed class RecordingTrigger : EventTrigger
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// "up" is recorded by overriding the hook, while the other events come in through
        /// listeners, so Seen covers both ways of reaching a trigger.
        /// </summary>
        public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); Seen.Add("up"); }
    }

    // A 400 x 400 view centred on the screen (y 760 to 1160) over a 1200-tall content whose top starts at the
    // view's top; a cell centred at y 860 carries a button and a press effect.
    sealed class List : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly CountingScroll Scroll;
        public readonly RectTransform Content;
        public readonly Button Cell;
        public readonly RecordingTrigger Trigger;
        public int Clicks, Changes;

        public List(bool horizontal = false, bool vertical = true)
        {
            var view = Ui.Box("Scroll", new Vector2(540, 960), new Vector2(400, 400)).RectTransform;
            view.SceneObject.AddComponent<RectMask>();
            Content = TowerRun.Engine.UI.Ui.Create("Content", view);
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            // The anchors span the view's width, so x adds to 400: 0 gives equal widths and 800
            // gives 1200. Vertically they coincide, so 1200 is the height itself. Either way 800
            // units are left to scroll.
            Content.SizeDelta = new Vector2(horizontal ? 800 : 0, 1200);
            Scroll = view.SceneObject.AddComponent(new CountingScroll { Content = Content, Horizontal = horizontal, Vertical = vertical });
            Scroll.OnValueChanged.AddListener(_ => Changes++);

            var cell = TowerRun.Engine.UI.Ui.Create("Cell", Content, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(300, 80));
            cell.AddImage(null, Color.White);
            Cell = cell.SceneObject.AddComponent<Button>();
            Cell.OnClick.AddListener(() => Clicks++);
            Trigger = cell.SceneObject.AddComponent<RecordingTrigger>();
            Trigger.AddListener(PointerEventKind.PointerDown, _ => Trigger.Seen.Add("down"));
            Trigger.AddListener(PointerEventKind.PointerExit, _ => Trigger.Seen.Add("exit"));
            Trigger.AddListener(PointerEventKind.PointerClick, _ => Trigger.Seen.Add("click"));
            Ui.Test.Step();
        }

        /// <summary>
        /// Zero shows the top of the content; scrolling down raises it, up to 1200 - 400 = 800 at
        /// the bottom.
        /// </summary>
        public float Y => Content.AnchoredPosition.Y;
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void DragOnACellScrollsInsteadOfClickingThenCoastsAndSlows()
    {
        using var list = new List();
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition, 3);
        list.Ui.Drag(new Vector2(540, 860), new Vector2(540, 1060), steps: 10, release: false);
        // The drag starts once the pointer passed the threshold (after the first 20-pixel step).
        Assert.Equal(180f, list.Y, 2);
        Assert.Equal(1, list.Scroll.Begins);
        Assert.True(list.Scroll.Velocity.Y > 500f, $"velocity {list.Scroll.Velocity}");
        // The "up" arrives before the pointer is released: when the scroll view takes over the
        // drag, the pressed cell is let go. That is why the release below yields no click.
        Assert.Equal(new[] { "down", "up" }, list.Trigger.Seen);

        list.Ui.Release();
        Assert.Equal(1, list.Scroll.Ends);
        Assert.Equal(0, list.Clicks);
        Assert.Equal(new[] { "down", "up", "exit" }, list.Trigger.Seen);

        float lastY = list.Y, lastSpeed = list.Scroll.Velocity.Y;
        Assert.True(lastY > 180f);
        // Each frame must move further and slower, so an early stop or a constant speed fails.
        for (int i = 0; i < 30; i++)
        {
            list.Ui.Test.Step();
            Assert.True(list.Y > lastY, $"still coasting at frame {i}");
            Assert.True(list.Scroll.Velocity.Y < lastSpeed);
            lastY = list.Y;
            lastSpeed = list.Scroll.Velocity.Y;
        }
        list.Ui.Test.StepSeconds(5);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        // The position is 1 - y / 800, so an offset between 400 and 800 is the same as a position
        // between 0.5 and 0.
        Assert.InRange(list.Y, 400f, 800f);
        Assert.InRange(list.Scroll.VerticalNormalizedPosition, 0f, 0.5f);
        Assert.True(list.Changes > 30);
    }

    [Fact]
    public void ATriggerTakesDragsOnlyWhenAnEntryAsksForThem()
    {
        using var list = new List();
        list.Ui.Tap(new Vector2(540, 860));
        Assert.Equal(new[] { "down", "up", "click", "exit" }, list.Trigger.Seen);
        Assert.Equal(1, list.Clicks);

        int drags = 0;
        // Adding this listener is what makes the trigger claim drags. The cell lies in front of
        // the view, so it then gets the 10 moves and the scroll view never begins.
        list.Trigger.AddListener(PointerEventKind.Drag, _ => drags++);
        list.Ui.Drag(new Vector2(540, 860), new Vector2(540, 1060), steps: 10);
        Assert.Equal(10, drags);
        Assert.Equal(0, list.Scroll.Begins);
        Assert.Equal(0f, list.Y);
    }

    [Fact]
    public void PullingPastAnEdgeResistsAndSpringsBack()
    {
        using var list = new List();
        // This press lands on the view's own background, since the cell's top edge is at y 900.
        // The content is already at its top, so pulling down leads straight past the edge.
        list.Ui.Drag(new Vector2(540, 1100), new Vector2(540, 900), steps: 10, release: false);
        // Pointer moved 180 past the drag start; the rubber band lets the content follow less than half of it.
        Assert.Equal(-79.36f, list.Y, 1);
        // The overshoot shows in the position too: 1 + 79.36 / 800 is about 1.1, so it is not
        // clamped while dragging.
        Assert.True(list.Scroll.VerticalNormalizedPosition > 1f);

        list.Ui.Release();
        float previous = list.Y;
        list.Ui.Test.Step(3);
        Assert.True(list.Y > previous, "springs back towards the edge");
        list.Ui.Test.StepSeconds(1);
        Assert.Equal(0f, list.Y, 1);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
    }

    [Fact]
    public void NonFinitePointerSamplesAreSkipped()
    {
        using var list = new List();
        list.Ui.Drag(new Vector2(540, 860), new Vector2(540, 960), steps: 5, release: false);
        float y = list.Y;
        // The bad sample must neither move the content nor become the last known position. The
        // next move is therefore measured from y 960, which gives the 40 checked below.
        list.Ui.MoveTo(new Vector2(float.NaN, float.PositiveInfinity));
        Assert.Equal(y, list.Y);
        list.Ui.MoveTo(new Vector2(540, 1000));
        Assert.Equal(y + 40f, list.Y, 2);
        Assert.Equal(new Vector2(0, 40), EventSystem.Current.PointerData.Delta);
        // No step comes between the bad move and the release, so both reach the same frame. The
        // drag must still end, and with a velocity that keeps the offset finite.
        list.Ui.Test.Pointer.MoveTo(new Vector2(float.NaN, 0));
        list.Ui.Release();
        Assert.Equal(1, list.Scroll.Ends);
        list.Ui.Test.StepSeconds(3);
        Assert.True(float.IsFinite(list.Y));
    }

    [Fact]
    public void StopMovementEndsCoasting()
    {
        using var list = new List();
        list.Ui.Drag(new Vector2(540, 860), new Vector2(540, 1060), steps: 10);
        list.Scroll.StopMovement();
        float y = list.Y;
        list.Ui.Test.Step(10);
        Assert.Equal(y, list.Y);
    }

    [Theory]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(1f, 0f)]
    public void VerticalNormalizedPositionMovesTheContent(float normalized, float contentY)
    {
        using var list = new List();
        list.Scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, list.Y, 2);
        Assert.Equal(normalized, list.Scroll.VerticalNormalizedPosition, 3);
        // One more frame shows that the set position holds and is not pulled back or carried on.
        list.Ui.Test.Step();
        Assert.Equal(contentY, list.Y, 2);
    }

    [Fact]
    public void HorizontalViewIgnoresVerticalMovementAndReportsItsPosition()
    {
        using var list = new List(horizontal: true, vertical: false);
        // The wide content is centred on the view, so it starts half scrolled. Position 0 aligns
        // the left edges, which shifts it by (1200 - 400) / 2 = 400.
        Assert.Equal(0.5f, list.Scroll.HorizontalNormalizedPosition, 3);
        list.Scroll.HorizontalNormalizedPosition = 0f;
        Assert.Equal(400f, list.Content.AnchoredPosition.X, 2);

        list.Ui.Drag(new Vector2(540, 860), new Vector2(340, 1060), steps: 10, release: false);
        Assert.Equal(0f, list.Y);
        // The pointer goes 200 to the left, less the part used up before the drag starts. One step
        // of 20 lost gives 400 - 180 = 220.
        Assert.InRange(list.Content.AnchoredPosition.X, 200f, 260f);
        list.Ui.Release();
        list.Ui.Test.StepSeconds(5);
        Assert.InRange(list.Scroll.HorizontalNormalizedPosition, 0f, 1f);
    }
}
