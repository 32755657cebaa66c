/*
 * Tests RollScroll, which makes a ScrollRect settle on whole pages. OnInitRollScroll sets the page
 * count and the first page, OnEndDrag chooses the page to settle on, and later frames glide there.
 * Positions are normalised from 0 to 1, so with three pages they lie at 0, 0.5 and 1. Most tests
 * set the position directly and call the drag handlers themselves; the last one sends a real
 * pointer drag through the event system.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Scroll;

public class RollScrollTests
{
    /// <summary>A 100-unit horizontal view over a row of pages 100 units wide, with the pager on the view.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestApp test = TestApp.Start();
        public readonly ScrollRect scroll;
        public readonly RollScroll pager;
        public readonly RectTransform view;

        public Fixture(int pages)
        {
            test.App.Device.SetScreenSize(1080, 1920);
            Ui.CreateEventSystem();
            var canvas = Ui.CreateCanvas("Canvas").RectTransform;
            view = Ui.Create("Pages", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
            view.AddImage(null, Color.White);
            var content = Ui.Create("Content", view);
            // Anchored and pivoted on the left edge, so the row grows to the right and position 0
            // shows page 0. Its width comes from SizeDelta alone.
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(100f * pages, 0f);
            scroll = view.SceneObject.AddComponent(new ScrollRect { Content = content, Vertical = false });
            pager = view.SceneObject.AddComponent(new RollScroll { scrollRect = scroll });
            test.Step();
        }

        public float Position
        {
            get => scroll.HorizontalNormalizedPosition;
            set => scroll.HorizontalNormalizedPosition = value;
        }

        /// <summary>
        /// Two frames are needed because the jump to the first page happens in the second one.
        /// </summary>
        public void Start(int pages, int page)
        {
            pager.OnInitRollScroll(pages, page);
            test.Step(2);
        }

        public void Dispose() => test.Dispose();
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(-1, 0f)]
    [InlineData(5, 1f)]
    public void Pages_sit_at_equal_shares_of_the_row(int page, float position)
    {
        using var f = new Fixture(3);
        f.pager.OnInitRollScroll(3, 0);
        // Page p lies at p / (pages - 1), so page 1 of 3 is at 0.5. Numbers outside the row are
        // held to its ends: -1 gives 0 and 5 gives 1.
        Assert.Equal(position, f.pager.GetScrollPosition(page), 5);
    }

    [Fact]
    public void Starting_jumps_to_the_page_after_two_frames()
    {
        using var f = new Fixture(3);
        f.pager.OnInitRollScroll(3, 2);
        Assert.True(f.pager.IsStart);
        f.test.Step();
        // Still at the start after one frame, so callers cannot rely on the position straight
        // after the call.
        Assert.Equal(0f, f.Position, 4);
        f.test.Step();
        Assert.Equal(1f, f.Position, 4);
    }

    // page at the start, where the drag ends, the page it settles on
    [Theory]
    [InlineData(0, 0.12f, 1)]
    [InlineData(0, 0.08f, 0)]
    [InlineData(1, 0.62f, 2)]
    [InlineData(1, 0.58f, 1)]
    [InlineData(1, 0.38f, 0)]
    [InlineData(1, 0.42f, 1)]
    [InlineData(2, 0.85f, 1)]
    [InlineData(2, 1.1f, 2)]
    [InlineData(0, -0.2f, 0)]
    public void A_drag_must_end_more_than_the_threshold_away_to_change_page(int page, float endsAt, int settlesOn)
    {
        using var f = new Fixture(3);
        f.Start(3, page);
        // Stands for where the finger let go. From page 1 at 0.5, ending at 0.62 is 0.12 away and
        // turns the page, while 0.58 is only 0.08 away and returns. The nearest page does not
        // decide: 0.85 is closer to page 2 but settles on page 1.
        f.Position = endsAt;
        f.pager.OnEndDrag(null);
        // The number changes at once, before the glide has arrived.
        Assert.Equal(settlesOn, f.pager.CurrentNumber);
        f.test.StepUntil(() => MathF.Abs(f.Position - settlesOn * 0.5f) < 1e-5f, 300, "glide to the page");
    }

    [Fact]
    public void The_glide_covers_a_share_of_the_distance_each_frame_and_ends_exactly()
    {
        using var f = new Fixture(3);
        f.Start(3, 0);
        f.Position = 0.2f;
        f.pager.OnEndDrag(null);
        float share = TestApp.FrameTime * 10f;
        // The first share is applied within OnEndDrag. The page lies at 0.5, so 0.3 remains, and a
        // share of 10/60 moves the position from 0.2 to 0.25.
        Assert.Equal(0.2f + 0.3f * share, f.Position, 3);
        f.test.Step();
        // The second share is taken from the remaining 0.25, about 0.042, which gives roughly
        // 0.292.
        Assert.Equal(0.2f + 0.3f * share + 0.3f * (1 - share) * share, f.Position, 3);
        f.test.Step(120);
        // Compared without tolerance. Taking shares alone only approaches the page, so the glide
        // has to set the exact position at its end.
        Assert.Equal(0.5f, f.Position);
    }

    [Fact]
    public void A_new_drag_stops_the_glide()
    {
        using var f = new Fixture(3);
        f.Start(3, 0);
        f.Position = 0.3f;
        f.pager.OnEndDrag(null);
        f.pager.OnBeginDrag(null);
        // Read after OnEndDrag has already moved one share, so it is the position at which the new
        // drag took hold.
        float held = f.Position;
        f.test.Step(10);
        Assert.Equal(held, f.Position, 4);
    }

    [Fact]
    public void Fewer_than_two_pages_leave_drags_ignored()
    {
        using var f = new Fixture(3);
        // The row itself is still three pages wide, so the position can be moved even though the
        // pager is told of one page.
        f.pager.OnInitRollScroll(1, 0);
        Assert.False(f.pager.IsStart);
        f.Position = 0.4f;
        f.pager.OnEndDrag(null);
        f.test.Step(5);
        Assert.Equal(0.4f, f.Position, 4);
    }

    [Fact]
    public void A_pointer_drag_on_the_view_turns_the_page()
    {
        using var f = new Fixture(3);
        f.Start(3, 0);
        var center = f.view.ScreenCenter;
        f.test.Pointer.Press(center);
        f.test.Step();
        // The 30 units that count are 0.15 of the 200-unit scroll range, enough to turn the page.
        for (int i = 1; i <= 8; i++) // 40 units, of which the first 10 only start the drag
        {
            // Moving left pulls the next page into view.
            f.test.Pointer.MoveTo(center - new Vector2(5f * i, 0f));
            f.test.Step();
        }
        f.test.Pointer.Release();
        f.test.Step();
        Assert.Equal(1, f.pager.CurrentNumber);
        f.test.StepUntil(() => MathF.Abs(f.Position - 0.5f) < 1e-5f, 300, "glide to page 1");
    }
}
