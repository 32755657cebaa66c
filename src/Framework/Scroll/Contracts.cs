using TowerRun.Engine.Core;

namespace tavik.Scroll;

/// <summary>What a <see cref="ScrollRectEx"/> asks its owner: how many cells, how long each is, and new cell objects.</summary>
public interface IScrollRectDelegate
{
    /// <summary>The cell's length along the scroll axis (its width in a horizontal list).</summary>
    float GetScrollRectCellWidthOrHeightByIndex(int index);
    int GetCellCounts();
    IScrollRectExCell CreateCell();
}

/// <summary>A cell of a <see cref="ScrollRectEx"/>: bound to an index while it is in the window.</summary>
public interface IScrollRectExCell
{
    SceneObject sceneObject { get; }
    void BindCellIndex(int index);
    void UnBindCellIndex();
}
