using System.Numerics;
using tavik;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Framework.Scroll;

/// <summary>
/// A scroll list on a 1080 x 1920 canvas: the view's pivot and the content's anchor sit at the start edge, so the
/// content's local origin is its start; cells record every bind and unbind in one shared log.
/// </summary>
sealed class ScrollListFixture : IDisposable, IScrollRectDelegate
{
    public sealed class Cell : Component, IScrollRectExCell
    {
        public ScrollListFixture owner;
        public int index = -1;
        public SceneObject sceneObject => SceneObject;
        public void BindCellIndex(int i) { index = i; owner.log.Add("+" + i); }
        public void UnBindCellIndex() { owner.log.Add("-" + index); index = -1; }
    }

    public readonly TestApp test = TestApp.Start();
    public readonly ScrollRectEx list;
    public readonly RectTransform content;
    public readonly List<string> log = new();
    public float[] lengths;
    public int created;

    public ScrollListFixture(float[] lengths, float viewLength, bool vertical = true, bool pool = true)
    {
        this.lengths = lengths;
        test.App.Device.SetScreenSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas").RectTransform;
        var view = Ui.Create("List", canvas, new Vector2(0.5f), Vector2.Zero, vertical ? new Vector2(200f, viewLength) : new Vector2(viewLength, 200f));
        view.Pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        content = Ui.Create("Content", view);
        content.AnchorMin = vertical ? new Vector2(0f, 1f) : Vector2.Zero;
        content.AnchorMax = vertical ? Vector2.One : new Vector2(0f, 1f);
        content.Pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        list = view.SceneObject.AddComponent(new ScrollRectEx
        {
            Content = content,
            Vertical = vertical,
            Horizontal = !vertical,
            EnableObjectPool = pool,
            MovementType = ScrollMovementType.Unrestricted,
            ScrollRectDelegate = this,
        });
        test.Step();
    }

    public float GetScrollRectCellWidthOrHeightByIndex(int index) => lengths[index];
    public int GetCellCounts() => lengths.Length;

    public IScrollRectExCell CreateCell()
    {
        created++;
        var rt = Ui.Create("Cell" + created);
        rt.SizeDelta = new Vector2(200f, 10f);
        return rt.SceneObject.AddComponent(new Cell { owner = this });
    }

    public static float[] Same(int count, float length) => Enumerable.Repeat(length, count).ToArray();

    /// <summary>Puts the content at a scroll offset and lets the list hear of it.</summary>
    public void ScrollTo(float offset)
    {
        list.ScrollByOffset(offset, 0f);
        test.Step();
    }

    public (int, int) Window => (list.WindowStart, list.WindowEnd);

    /// <summary>The bound indexes of the cells that exist, ascending.</summary>
    public int[] Bound()
    {
        var bound = new List<int>();
        for (int i = 0; i < lengths.Length; i++)
            if (list.CellAt(i) is Cell c) { Assert.Equal(i, c.index); bound.Add(i); }
        return bound.ToArray();
    }

    public void Dispose() => test.Dispose();
}
