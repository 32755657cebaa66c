using System.Collections;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.Scroll;

/// <summary>
/// Turns a horizontal scroll view into a pager of equally spaced pages: a drag that ends more than
/// <see cref="Threshold"/> of a page away from the current one glides on to the neighbour, otherwise back.
/// Sits on the scroll view's object, which sends it the drag notices.
/// </summary>
public class RollScroll : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect scrollRect;
    public float Threshold = 0.2f;
    /// <summary>Share of the remaining distance covered per second of frame time.</summary>
    public float speed = 10f;

    public bool IsStart { get; private set; }
    public int Number { get; private set; }

    int currentNumber;

    /// <summary>Told the page a position shows whenever one is worked out (the shop's page dots follow it).</summary>
    public Action<int> PageShown;

    /// <summary>The current page; writing it moves nothing.</summary>
    public int CurrentNumber
    {
        get => currentNumber;
        set => currentNumber = value;
    }

    /// <summary>Starts on page <paramref name="_currentNumber"/> of <paramref name="_number"/>; fewer than two pages leave the pager off.</summary>
    public void OnInitRollScroll(int _number, int _currentNumber)
    {
        if (_number < 2) return;
        Number = _number;
        currentNumber = _currentNumber;
        StartSequence(JumpAfterLayout());
        IsStart = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsStart) StopAllSequences();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsStart) return;
        float target = GetScrollPosition(currentNumber);
        float now = scrollRect.HorizontalNormalizedPosition;
        float step = Threshold * (1f / (Number - 1));
        if (now > target && now - target > step) NextPage();
        else if (now <= target && target - now > step) PreviousPage();
        else Glide(target);
    }

    /// <summary>Glides to a page (the keys' focus reached an item on it).</summary>
    public void ShowPage(int page)
    {
        if (!IsStart || page == currentNumber || page < 0 || page >= Number) return;
        currentNumber = page;
        Glide(GetScrollPosition(page));
    }

    void NextPage()
    {
        if (currentNumber >= Number - 1) return;
        currentNumber++;
        Glide(GetScrollPosition(currentNumber));
    }

    void PreviousPage()
    {
        if (currentNumber <= 0) return;
        currentNumber--;
        Glide(GetScrollPosition(currentNumber));
    }

    void Glide(float position)
    {
        StopAllSequences();
        StartSequence(LerpRoll(position));
    }

    /// <summary>Page p's horizontal normalised position, clamped to 0..1; the skin shop's page dots mark that page.</summary>
    public float GetScrollPosition(int page)
    {
        float position = MathUtil.Clamp01(page * (1f / (Number - 1)));
        PageShown?.Invoke((int)(position * (Number - 1)));
        return position;
    }

    /// <summary>Waits two frames so the scroll view has laid out its content, then jumps to the current page.</summary>
    IEnumerator JumpAfterLayout()
    {
        yield return null;
        yield return null;
        scrollRect.HorizontalNormalizedPosition = GetScrollPosition(currentNumber);
    }

    /// <summary>Covers a fixed share of the remaining distance each frame, snapping within a thousandth.</summary>
    IEnumerator LerpRoll(float position)
    {
        while (true)
        {
            float current = scrollRect.HorizontalNormalizedPosition;
            if (MathF.Abs(current - position) < 0.001f)
            {
                scrollRect.HorizontalNormalizedPosition = position;
                yield break;
            }
            scrollRect.HorizontalNormalizedPosition = current + (position - current) * MathUtil.Clamp01(Time.DeltaTime * speed);
            yield return null;
        }
    }
}
