using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.UI;

/// <summary>
/// A window onto a column of equal rows that snaps to one row at a time. Its child objects are the
/// rows, row k laid out k rows below row 0; the list shifts them so the current row sits in the
/// middle of the window and draws nothing of them outside it. Where the list stands is the value
/// of its <see cref="Scrollbar"/> (0 = row 0, 1 = the last row), so a booth reads the scroll bar
/// alone. The mouse wheel, a drag or touch drag on the window, a press on a row, the scroll bar and
/// the arrow keys (while the list has the keyboard highlight) all move it.
/// </summary>
public sealed class UIScrollList : UIElement
{
    private float _snapFrom;
    private int _lastRow;

    /// <summary>The vertical bar whose value is the list's position; it need not be a child of the list.</summary>
    public UIScrollbar Scrollbar { get; set; } = null!;

    public int RowCount { get; set; } = 1;

    /// <summary>Height of one row, in reference pixels.</summary>
    public float RowHeight { get; set; } = 100f;

    /// <summary>Enter on the list presses this button (the list's own "choose" action).</summary>
    public UIButton? SubmitButton { get; set; }

    /// <summary>Called when the row nearest the middle changes, however the list was moved.</summary>
    public Action? RowChanged { get; set; }

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>The frame drawn round the current row.</summary>
    public Color CurrentRowColor { get; set; } = new(0.95f, 0.6f, 0.1f, 1f);

    public bool Interactable { get; set; } = true;

    /// <summary>The keyboard highlight is on the list.</summary>
    public bool Highlighted { get; internal set; }

    /// <summary>Seconds a release or a step takes to settle on its row.</summary>
    public float SnapTime { get; set; } = 0.15f;

    /// <summary>The value of one row's step on the scroll bar.</summary>
    public float Step => RowCount > 1 ? 1f / (RowCount - 1) : 0f;

    /// <summary>The list's position in rows (fractional while it moves).</summary>
    public float Position01 => Scrollbar?.Value ?? 0f;

    public float RowPosition => Position01 * Math.Max(0, RowCount - 1);

    /// <summary>The row nearest the middle of the window.</summary>
    public int CurrentRow => Math.Clamp((int)MathF.Round(RowPosition, MidpointRounding.ToEven), 0, Math.Max(0, RowCount - 1));

    /// <summary>A row the list is gliding to, or -1 when it is at rest or held.</summary>
    public int SnapTarget { get; private set; } = -1;

    internal float SnapElapsed;
    internal bool Dragging;
    internal int DragPointer;
    internal float DragStartY;
    internal float DragStartValue;
    internal bool DragMoved;

    /// <summary>Glide to row <paramref name="row"/> (clamped to the list).</summary>
    public void ScrollTo(int row)
    {
        if (Scrollbar is null || RowCount <= 1) return;
        SnapTarget = Math.Clamp(row, 0, RowCount - 1);
        _snapFrom = Scrollbar.Value;
        SnapElapsed = 0f;
        if (SnapTime <= 0f) Settle();
    }

    /// <summary>Move <paramref name="rows"/> rows from where the list is headed.</summary>
    public void ScrollBy(int rows) => ScrollTo((SnapTarget >= 0 ? SnapTarget : CurrentRow) + rows);

    /// <summary>Jump at once to row <paramref name="row"/>.</summary>
    public void JumpTo(int row)
    {
        if (Scrollbar is null) return;
        SnapTarget = -1;
        Scrollbar.Value = RowCount > 1 ? Math.Clamp(row, 0, RowCount - 1) * Step : 0f;
        NotifyIfChanged();
    }

    /// <summary>The nearest list that holds <paramref name="e"/> (not counting <paramref name="e"/> itself): it clips it.</summary>
    public static UIScrollList? Holding(UIElement e)
    {
        for (var t = e.Transform.Parent; t is not null; t = t.Parent)
        {
            var list = t.GameObject.GetComponent<UIScrollList>();
            if (list is not null) return list;
        }
        return null;
    }

    /// <summary>The offset of every row from its resting place, in reference pixels.</summary>
    public float ScrollOffset => RowPosition * RowHeight;

    /// <summary>Where row <paramref name="row"/>'s top lies, in reference pixels from the top of the window.</summary>
    public float RowTop(int row) => Size.Y * 0.5f - RowHeight * 0.5f + row * RowHeight - ScrollOffset;

    internal void Advance(float dt)
    {
        if (SnapTarget < 0 || Scrollbar is null) return;
        SnapElapsed += dt;
        if (SnapElapsed >= SnapTime) { Settle(); return; }
        float t = SnapElapsed / SnapTime;
        t = 1f - (1f - t) * (1f - t);
        Scrollbar.Value = _snapFrom + (SnapTarget * Step - _snapFrom) * t;
        NotifyIfChanged();
    }

    internal void StopSnap() => SnapTarget = -1;

    private void Settle()
    {
        Scrollbar.Value = SnapTarget * Step;
        SnapTarget = -1;
        NotifyIfChanged();
    }

    /// <summary>Calls <see cref="RowChanged"/> if the current row is not the one last reported.</summary>
    internal void NotifyIfChanged()
    {
        int row = CurrentRow;
        if (row == _lastRow) return;
        _lastRow = row;
        RowChanged?.Invoke();
    }
}
