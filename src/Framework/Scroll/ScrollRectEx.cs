using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.Scroll;

/// <summary>
/// A scroll view for long lists along one axis: only the cells in the window (the visible ones plus one on each
/// side) exist; cells leaving it are unbound and kept for reuse or destroyed. The content's local origin is its start
/// edge and a cell's local position names its centre; the scroll offset is the content's local y (vertical) or its
/// negated local x (horizontal).
/// </summary>
public class ScrollRectEx : ScrollRect, IFrameHook
{
    /// <summary>One cell's place along the content: its start and its centre, measured from the content's start edge.</summary>
    public sealed class CellInfo
    {
        public int index;
        public float height;
        public float posToBound;
        public float topToBound;
    }

    public IScrollRectDelegate ScrollRectDelegate;
    /// <summary>Keep removed cells for reuse (true) or destroy them (false).</summary>
    public bool EnableObjectPool;

    RectTransform _thisRectTransform;
    readonly List<CellInfo> m_CellInfoList = new();
    readonly Dictionary<int, IScrollRectExCell> m_CellDict = new();
    int m_PreStartIndex = -1, m_PreEndIndex = -1;
    readonly Stack<IScrollRectExCell> m_CellPool = new();
    Vector2 m_Velocity;
    Vector3 m_MoveTargetPosition;
    bool m_Moving;
    float m_MoveTime;
    readonly Action<Vector2> onValueChanged;

    public ScrollRectEx() => onValueChanged = _ => RefreshCells();

    RectTransform ThisRect => _thisRectTransform ??= (RectTransform)Transform;

    /// <summary>The window of existing cells, -1 when none.</summary>
    public int WindowStart => m_PreStartIndex;
    public int WindowEnd => m_PreEndIndex;
    public IReadOnlyList<CellInfo> CellInfos => m_CellInfoList;
    public int IdleCellCount => m_CellPool.Count;
    public bool IsMoving => m_Moving;

    /// <summary>The existing cell of an index, or null.</summary>
    public IScrollRectExCell CellAt(int index) => m_CellDict.TryGetValue(index, out var cell) ? cell : null;

    float ScrollOffset => Vertical ? Content.LocalPosition.Y : -Content.LocalPosition.X;
    float ViewLength => Vertical ? ThisRect.Rect.Height : ThisRect.Rect.Width;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        OnValueChanged.AddListener(onValueChanged);
    }

    protected override void OnDisabled()
    {
        OnValueChanged.RemoveListener(onValueChanged);
        m_Velocity = Vector2.Zero;
        base.OnDisabled();
    }

    /// <summary>Rebuilds the list from the delegate and shows its start (<paramref name="offset"/> is not used).</summary>
    public void FillCells(int offset = 0)
    {
        if (ScrollRectDelegate == null)
            throw new InvalidOperationException("Please asign the ScrollRectDelegate before calling this method, e.g: scroll.ScrollRectDelegate = this;");
        if (Vertical && Horizontal) throw new InvalidOperationException("only vertical or horizontal!");
        if (Content == null) throw new InvalidOperationException($"{this} has no content rectangle.");

        foreach (var cell in m_CellDict.Values) SceneObject.DestroyImmediate(cell.sceneObject);
        m_CellDict.Clear();
        m_CellInfoList.Clear();
        m_CellPool.Clear();
        m_PreStartIndex = m_PreEndIndex = -1;
        m_Moving = false;

        float total = 0f;
        int count = ScrollRectDelegate.GetCellCounts();
        for (int i = 0; i < count; i++)
        {
            float length = ScrollRectDelegate.GetScrollRectCellWidthOrHeightByIndex(i);
            m_CellInfoList.Add(new CellInfo { index = i, height = length, topToBound = total, posToBound = total + length * 0.5f });
            total += length;
        }

        SetLength(Content, MathF.Max(total, ViewLength));
        var position = Content.LocalPosition;
        if (Vertical) position.Y = 0f; else position.X = 0f;
        Content.LocalPosition = position;
        RefreshCells();
    }

    /// <summary>Scrolls so that cell <paramref name="index"/> starts at the view's start edge; other indexes are ignored.</summary>
    public void ScrollToIndex(int index, float time)
    {
        if (index < 0 || index >= m_CellInfoList.Count) return;
        ScrollByOffset(m_CellInfoList[index].topToBound, time);
    }

    /// <summary>Scrolls to a scroll offset: at once when <paramref name="time"/> is below a millisecond, else at a constant speed.</summary>
    public void ScrollByOffset(float offset, float time)
    {
        var position = Content.LocalPosition;
        var target = position;
        if (Vertical) target.Y = offset; else target.X = -offset;
        if (time < 0.001f)
        {
            Content.LocalPosition = target;
            return;
        }
        float distance = offset - ScrollOffset;
        if (MathF.Abs(distance) < 0.001f)
        {
            m_Moving = false;
            return;
        }
        m_MoveTargetPosition = target;
        float speed = MathF.Abs(distance) / time;
        m_Velocity = Vertical ? new Vector2(0f, speed) : new Vector2(speed, 0f);
        m_MoveTime = time;
        m_Moving = true;
    }

    public void OnFrame()
    {
        if (!m_Moving) return;
        float dt = Time.UnscaledDeltaTime;
        float speed = Vertical ? m_Velocity.Y : m_Velocity.X;
        var position = Content.LocalPosition;
        var toTarget = m_MoveTargetPosition - position;
        float distance = toTarget.Length();
        float step = speed * dt;
        Content.LocalPosition = distance <= step ? m_MoveTargetPosition : position + toTarget / distance * step;
        m_MoveTime -= dt;
        if (Vector3.Distance(Content.LocalPosition, m_MoveTargetPosition) < 0.001f || m_MoveTime <= 0f) m_Moving = false;
    }

    /// <summary>Brings the existing cells in line with the scroll offset; runs on every reported move.</summary>
    void RefreshCells()
    {
        int count = m_CellInfoList.Count;
        if (count == 0) return;
        float offset = MathF.Max(0f, ScrollOffset);
        float viewEnd = offset + ViewLength;

        int start = -1, end = 0;
        for (int i = 0; i < count; i++)
        {
            var info = m_CellInfoList[i];
            if (info.topToBound <= offset && offset < info.topToBound + info.height) { start = i; break; }
        }
        if (start >= 0)
        {
            end = count - 1;
            for (int i = start; i < count; i++)
            {
                var info = m_CellInfoList[i];
                if (info.topToBound + info.height > viewEnd) { end = i; break; }
            }
            if (start > 0) start--;
        }
        else
        {
            start = 0;
        }
        if (end < count - 1) end++;

        UpdateWindow(start, end);
        m_PreStartIndex = start;
        m_PreEndIndex = end;
    }

    /// <summary>Removes and adds only the difference between the old window S..E and the new one s..e; removals first.</summary>
    void UpdateWindow(int s, int e)
    {
        int S = m_PreStartIndex, E = m_PreEndIndex;
        if (S < 0)
        {
            AddCells(s, e);
            return;
        }
        if (s == S)
        {
            if (e > E) AddCells(E + 1, e);
            else if (e < E) RemoveCells(E, e + 1);
        }
        else if (s > S)
        {
            if (e == E) RemoveCells(s - 1, S);
            else if (e < E) { RemoveCells(s - 1, S); RemoveCells(E, e + 1); }
            else if (E < s) { RemoveCells(E, S); AddCells(s, e); }
            else { RemoveCells(s - 1, S); AddCells(E + 1, e); }
        }
        else
        {
            if (e == E) AddCells(s, S - 1);
            else if (e > E) { AddCells(s, S - 1); AddCells(E + 1, e); }
            else if (e < S) { RemoveCells(E, S); AddCells(s, e); }
            else { RemoveCells(E, e + 1); AddCells(s, S - 1); }
        }
    }

    void AddCells(int from, int to)
    {
        for (int i = from; i <= to; i++) AddCell(i);
    }

    void RemoveCells(int from, int downTo)
    {
        for (int i = from; i >= downTo; i--) RemoveCell(i);
    }

    void AddCell(int index)
    {
        IScrollRectExCell cell;
        if (EnableObjectPool && m_CellPool.Count > 0)
        {
            cell = m_CellPool.Pop();
            cell.sceneObject.SetActive(true);
        }
        else
        {
            cell = ScrollRectDelegate.CreateCell();
        }

        var info = m_CellInfoList[index];
        var t = cell.sceneObject.Transform;
        t.SetParent(Content, false);
        t.LocalScale = Vector3.One;
        if (t is RectTransform rect) SetLength(rect, info.height);
        t.LocalPosition = Vertical ? new Vector3(0f, -info.posToBound, 0f) : new Vector3(info.posToBound, 0f, 0f);
        cell.BindCellIndex(index);

        if (!m_CellDict.TryAdd(index, cell)) App.Log.Error("不应该包含该数据的");
    }

    void RemoveCell(int index)
    {
        if (!m_CellDict.Remove(index, out var cell))
        {
            App.Log.Error("应该包含该数据的");
            return;
        }
        cell.UnBindCellIndex();
        cell.sceneObject.Transform.SetParent(ThisRect, false);
        ReleaseCell(cell);
    }

    /// <summary>Puts a cell into the idle stack (deactivated) or destroys it, by <see cref="EnableObjectPool"/>.</summary>
    public void ReleaseCell(IScrollRectExCell cell)
    {
        if (EnableObjectPool)
        {
            cell.sceneObject.SetActive(false);
            m_CellPool.Push(cell);
        }
        else
        {
            SceneObject.DestroyImmediate(cell.sceneObject);
        }
    }

    /// <summary>Sets a rectangle's size along the scroll axis, keeping the other.</summary>
    void SetLength(RectTransform rect, float length)
    {
        var size = rect.Rect.Size;
        if (Vertical) size.Y = length; else size.X = length;
        rect.SetSize(size);
    }
}
