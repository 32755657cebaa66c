/*
 * Checks which cells a ScrollRectEx keeps bound, where it places them and how it reuses them as
 * its content moves. The tests build a fresh ScrollListFixture, lay the list out with FillCells,
 * move the content and then read the window, the bound indexes and the log of binds and unbinds.
 * ScrollTo also steps a frame, so that the list can follow the new offset. With 20-unit cells in a
 * 100-unit view, a window inside the list runs from one cell before the first visible one to six
 * after it, cut at index 0: offset 400 is cell 20 and gives 19..26.
 */
using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Scroll;

public class ScrollRectExTests
{
    /// <summary>
    /// topToBound is the sum of the lengths before a cell and posToBound is its centre: the third
    /// cell starts at 20 + 40 = 60 and is centred at 60 + 30 = 90. The lengths add up to 120, so
    /// only the view of 150 stretches the content.
    /// </summary>
    [Theory]
    [InlineData(100f, 120f)]
    [InlineData(150f, 150f)]
    public void Cells_follow_each_other_and_the_content_is_at_least_the_view(float view, float contentLength)
    {
        using var f = new ScrollListFixture(new[] { 20f, 40f, 60f }, view);
        f.list.FillCells(0);
        Assert.Equal(new[] { 0f, 20f, 60f }, f.list.CellInfos.Select(c => c.topToBound));
        Assert.Equal(new[] { 10f, 40f, 90f }, f.list.CellInfos.Select(c => c.posToBound));
        Assert.Equal(contentLength, f.content.Rect.Height, 3);
        Assert.Equal(0f, f.content.LocalPosition.Y);
    }

    [Fact]
    public void A_view_of_five_cells_holds_seven_placed_and_sized_cells()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        Assert.Equal((0, 6), f.Window);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, f.Bound());
        Assert.Equal(7, f.created);
        var cell = (RectTransform)f.list.CellAt(3).sceneObject.Transform;
        Assert.Same(f.content, cell.Parent);
        // The content's origin is its start edge and Y points up, so cell 3, which starts at 60,
        // has its centre at -(60 + 10) = -70.
        Assert.Equal(new Vector3(0f, -70f, 0f), cell.LocalPosition);
        Assert.Equal(new Vector2(200f, 20f), cell.Rect.Size);
    }

    [Fact]
    public void Scrolling_by_one_cell_moves_the_window_by_one_and_reuses_the_cell()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(20f);
        Assert.Equal((0, 7), f.Window);
        f.log.Clear();

        f.ScrollTo(40f);
        Assert.Equal((1, 8), f.Window);
        // The unbind has to come before the bind, as it frees the object of cell 0 that cell 8
        // then takes; created therefore stays at 8.
        Assert.Equal(new[] { "-0", "+8" }, f.log);
        Assert.Equal(8, f.created);
        Assert.Equal(new Vector3(0f, -170f, 0f), f.list.CellAt(8).sceneObject.Transform.LocalPosition);
    }

    /// <summary>
    /// The cells end at 50 x 20 = 1000, so 1000 itself already lies past the last one. No cell
    /// covers such an offset, and the window falls back to 0..1.
    /// </summary>
    [Theory]
    [InlineData(2000f)]
    [InlineData(1000f)]
    public void An_offset_past_the_last_cell_shows_the_first_two(float offset)
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(offset);
        Assert.Equal((0, 1), f.Window);
        Assert.Equal(new[] { 0, 1 }, f.Bound());
    }

    [Fact]
    public void A_negative_offset_counts_as_the_start()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(-30f);
        Assert.Equal((0, 6), f.Window);
    }

    // Offsets from the window 1..8 (offset 40), and the removals and additions each takes, in order.
    public static TheoryData<float, int, int, string[]> WindowMoves => new()
    {
        { 40f, 1, 8, new string[0] },                               // same window
        { 0f, 0, 6, new[] { "-8", "-7", "+0" } },                   // back, overlapping
        { 60f, 2, 9, new[] { "-1", "+9" } },                        // forward, overlapping
        { 400f, 19, 26, new[] { "-8", "-7", "-6", "-5", "-4", "-3", "-2", "-1", "+19", "+20", "+21", "+22", "+23", "+24", "+25", "+26" } },
        { 30f, 0, 7, new[] { "-8", "+0" } },                        // back by less than a cell
        { 45f, 1, 8, new string[0] },                               // inside the same cells
    };

    /// <summary>
    /// The log is cleared once the window is 1..8, so it holds only the second move. Removals come
    /// before additions and run from the highest index down when the window moves back or jumps
    /// clear: offset 400 shares no cell with 1..8, so all eight are replaced.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowMoves))]
    public void Only_the_difference_between_windows_is_removed_and_added(float offset, int start, int end, string[] expected)
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(40f);
        f.log.Clear();
        f.ScrollTo(offset);
        Assert.Equal((start, end), f.Window);
        Assert.Equal(expected, f.log);
        Assert.Equal(Enumerable.Range(start, end - start + 1), f.Bound());
    }

    [Fact]
    public void Far_jumps_back_remove_the_old_window_from_its_top()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(400f);
        f.log.Clear();
        f.ScrollTo(0f);
        Assert.Equal(new[] { "-26", "-25", "-24", "-23", "-22", "-21", "-20", "-19", "+0", "+1", "+2", "+3", "+4", "+5", "+6" }, f.log);
    }

    [Fact]
    public void Without_the_pool_removed_cells_are_destroyed()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f, pool: false);
        f.list.FillCells(0);
        var first = f.list.CellAt(0).sceneObject;
        f.ScrollTo(40f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, f.list.IdleCellCount);
        Assert.Equal(9, f.created);
    }

    [Fact]
    public void Idle_cells_wait_hidden_under_the_view_and_come_back_last_released_first()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.ScrollTo(40f);
        // Moving to 1..8 freed the object of cell 0 and needed two, so one was reused and one
        // created. Moving back releases 8 and then 7, so cell 0 gets the object that held 7 and
        // the other stays idle.
        var seventh = f.list.CellAt(7).sceneObject;
        var eighth = f.list.CellAt(8).sceneObject;
        f.ScrollTo(0f);
        Assert.Same(seventh, f.list.CellAt(0).sceneObject);
        Assert.True(seventh.ActiveSelf);
        Assert.False(eighth.ActiveSelf);
        Assert.Same(f.list.Transform, eighth.Transform.Parent);
        Assert.Equal(1, f.list.IdleCellCount);
        Assert.Equal(8, f.created);
    }

    [Fact]
    public void Refilling_destroys_the_cells_and_forgets_idle_ones()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        // Going forward and back leaves one object idle, so the refill has both live and idle
        // cells to clear.
        f.ScrollTo(40f);
        f.ScrollTo(0f);
        var live = f.list.CellAt(5).sceneObject;
        Assert.True(f.list.IdleCellCount > 0);
        f.lengths = ScrollListFixture.Same(3, 50f);
        f.list.FillCells(0);
        Assert.True(live.IsDestroyed);
        Assert.Equal(0, f.list.IdleCellCount);
        Assert.Equal((0, 2), f.Window);
        Assert.Equal(0f, f.content.LocalPosition.Y);
    }

    [Fact]
    public void FillCells_refuses_a_missing_delegate_or_two_axes()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(5, 20f), 100f);
        f.list.ScrollRectDelegate = null;
        var e = Assert.Throws<InvalidOperationException>(() => f.list.FillCells(0));
        Assert.Equal("Please asign the ScrollRectDelegate before calling this method, e.g: scroll.ScrollRectDelegate = this;", e.Message);
        // With the delegate back in place, the second call can fail only on the axes, since the
        // fixture has already set Vertical.
        f.list.ScrollRectDelegate = f;
        f.list.Horizontal = true;
        Assert.Equal("only vertical or horizontal!", Assert.Throws<InvalidOperationException>(() => f.list.FillCells(0)).Message);
        Assert.Equal(0, f.created);
    }

    [Theory]
    [InlineData(3, 60f)]
    [InlineData(5, -1f)]
    [InlineData(-1, -1f)]
    public void ScrollToIndex_puts_the_cell_at_the_start_edge(int index, float expectedOffset)
    {
        using var f = new ScrollListFixture(new[] { 10f, 20f, 30f, 40f, 50f }, 60f);
        f.list.FillCells(0);
        // Starting at -1 tells a refused call from a scroll to 0: indexes 5 and -1 are out of
        // range and leave the content alone, while index 3 moves it to 10 + 20 + 30 = 60.
        f.content.LocalPosition = new Vector3(0f, -1f, 0f);
        f.list.ScrollToIndex(index, 0f);
        Assert.Equal(expectedOffset, f.content.LocalPosition.Y);
    }

    [Fact]
    public void A_horizontal_list_places_cells_rightwards_and_scrolls_by_negative_x()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(30, 20f), 100f, vertical: false);
        f.list.FillCells(0);
        Assert.Equal(new Vector3(30f, 0f, 0f), f.list.CellAt(1).sceneObject.Transform.LocalPosition);
        // The list sets the length along its axis, 20, and leaves the other side at the 10 given
        // by CreateCell.
        Assert.Equal(new Vector2(20f, 10f), ((RectTransform)f.list.CellAt(1).sceneObject.Transform).Rect.Size);
        f.ScrollTo(40f);
        Assert.Equal(-40f, f.content.LocalPosition.X);
        Assert.Equal((1, 8), f.Window);
    }

    [Fact]
    public void A_timed_scroll_moves_at_a_constant_speed_and_refreshes_on_the_way()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.list.ScrollByOffset(200f, 0.5f);
        Assert.True(f.list.IsMoving);
        // Half a second takes 30 frames here, so 14 frames cover 200 x 14 / 30 = 93.33. That lies
        // in cell 4, and the window starts one cell earlier.
        f.test.Step(14);
        Assert.Equal(93.33f, f.content.LocalPosition.Y, 1);
        Assert.Equal((3, 10), f.Window);
        f.test.Step(16);
        Assert.False(f.list.IsMoving);
        Assert.Equal(200f, f.content.LocalPosition.Y);
        // One more frame lets the list refresh for the final position: 200 is the start of cell
        // 10, hence 9..16.
        f.test.Step();
        Assert.Equal((9, 16), f.Window);
    }

    [Fact]
    public void A_scroll_to_where_the_content_already_is_does_not_start()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.list.ScrollByOffset(0.0005f, 1f);
        Assert.False(f.list.IsMoving);
    }

    [Fact]
    public void An_inactive_list_stops_following_the_content()
    {
        using var f = new ScrollListFixture(ScrollListFixture.Same(50, 20f), 100f);
        f.list.FillCells(0);
        f.list.Enabled = false;
        // The content is moved directly and not through the list, so only the list's own following
        // of the content can notice it.
        f.content.LocalPosition = new Vector3(0f, 400f, 0f);
        f.test.Step();
        Assert.Equal((0, 6), f.Window);
        f.list.Enabled = true;
        f.test.Step();
        Assert.Equal((19, 26), f.Window);
    }
}
