using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.UI;

/// <summary>
/// Pointer and keyboard handling for widgets, run once a frame after input is sampled:
/// a press on a button clicks it, a press or drag on a scroll bar sets its value, and on
/// canvases with keyboard navigation the arrows move a highlight and Enter presses. Lists scroll
/// by the wheel, by a drag or touch drag, by a press on a row and by the arrows, and snap to a row.
/// </summary>
internal static class UISystem
{
    [ThreadStatic] private static List<UIElement>? _scratch;
    [ThreadStatic] private static List<Canvas>? _canvases;

    [ThreadStatic] private static List<UIScrollList>? _lists;

    /// <summary>Pointer travel, in screen pixels, past which a press on a list is a drag rather than a tap.</summary>
    private const float DragSlop = 8f;

    public static void Process(World world)
    {
        var input = world.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var pointer = input.MousePosition;
        bool pressed = input.MouseLeftDown;
        int pointerId = -1;
        if (!pressed && input.TouchCount > 0 && input.Current.TouchCount > 0)
        {
            // Scripted touches press widgets as a finger would.
            for (int i = 0; i < input.Current.TouchCount; i++)
            {
                var t = input.Current.Touches[i];
                if (!WasTouching(input, t.Id)) { pointer = t.Position; pressed = true; pointerId = t.Id; break; }
            }
        }

        for (int i = 0; i < world.Overlays.Count; i++)
        {
            var o = world.Overlays[i];
            if (!o.Visible) continue;
            if (pressed) o.Press(pointer.X, pointer.Y);
            // A full-screen overlay takes every press.
            return;
        }

        // A press that began on a widget keeps the game's touches until it is let go.
        if (input.PointerOnWidget && !Held(input, input.WidgetPointer, out _)) input.PointerOnWidget = false;

        // The drag belongs to its world: another host in the process, or the next scene, never moves it.
        UIScrollbar? released = null;
        if (world.DraggedScrollbar is { } dragging)
        {
            if (!Held(input, world.DragPointer, out var at) || !dragging.Visible || dragging.GameObject.IsRemoved)
            {
                world.DraggedScrollbar = null;
                released = dragging;
            }
            else SetFromPointer(dragging, at, w, h);
        }
        if (world.DraggedList is { } list) DragList(world, input, list, w, h);

        if (pressed) PointerPress(world, pointer, pointerId, w, h);
        if (input.Wheel != 0f && !input.Captured) Wheel(world, input.MousePosition, input.Wheel, w, h);
        UpdateLists(world, released);
        KeyboardNavigation(world, input, w, h);
    }

    /// <summary>Whether the pointer that began a drag is still down, and where it is.</summary>
    private static bool Held(GameInput input, int pointerId, out System.Numerics.Vector2 at)
    {
        at = input.MousePosition;
        if (pointerId < 0) return input.MouseLeft;
        var now = input.Current;
        for (int i = 0; i < now.TouchCount; i++)
        {
            if (now.Touches[i].Id != pointerId) continue;
            at = now.Touches[i].Position;
            return true;
        }
        return false;
    }

    private static void DragList(World world, GameInput input, UIScrollList list, int w, int h)
    {
        if (!Held(input, world.DragPointer, out var at) || !list.Visible || list.GameObject.IsRemoved)
        {
            world.DraggedList = null;
            list.Dragging = false;
            if (list.GameObject.IsRemoved) return;
            if (list.DragMoved) list.ScrollTo(list.CurrentRow);
            else list.ScrollTo(RowAt(list, list.DragStartY, w, h));
            return;
        }
        float dy = at.Y - list.DragStartY;
        if (MathF.Abs(dy) > DragSlop) list.DragMoved = true;
        if (!list.DragMoved || list.Scrollbar is null || list.RowCount < 2) return;
        float scale = list.ScaleFor(w, h);
        float span = list.RowHeight * scale * (list.RowCount - 1);
        // The rows follow the finger: dragging up brings later rows into the middle.
        if (span > 0f) list.Scrollbar.Value = list.DragStartValue - dy / span;
    }

    /// <summary>The row drawn under screen height <paramref name="y"/>.</summary>
    private static int RowAt(UIScrollList list, float y, int w, int h)
    {
        var r = list.ScreenRectFor(w, h);
        float scale = list.ScaleFor(w, h);
        if (scale <= 0f || list.RowHeight <= 0f) return list.CurrentRow;
        float fromMiddle = (y - (r.Y + r.Height * 0.5f)) / (list.RowHeight * scale);
        return Math.Clamp((int)MathF.Round(list.RowPosition + fromMiddle), 0, Math.Max(0, list.RowCount - 1));
    }

    private static void Wheel(World world, System.Numerics.Vector2 p, float wheel, int w, int h)
    {
        var list = _scratch ??= new List<UIElement>();
        list.Clear();
        world.FindObjectsOfType(list);
        // The wheel turns the topmost list under the pointer; a menu's backdrop over it keeps it still.
        UIElement? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Visible) continue;
            if (e is not UIScrollList { Interactable: true } && e is not UIImage { BlocksPointer: true }) continue;
            if (!e.ScreenRectFor(w, h).Contains(p)) continue;
            int order = e.Canvas?.SortOrder ?? 0;
            if (best is not null && order < bestOrder) continue;
            // Within one canvas a list drawn on its own card still turns.
            if (best is UIScrollList && order == bestOrder && e is UIImage) continue;
            best = e;
            bestOrder = order;
        }
        list.Clear();
        // One row a notch; a wheel turned away from the player (positive) goes back up the list.
        if (best is UIScrollList rows) rows.ScrollBy(wheel > 0f ? -1 : 1);
    }

    /// <summary>Lists glide to their rows and report a change of row, however their bar was moved.</summary>
    private static void UpdateLists(World world, UIScrollbar? releasedBar)
    {
        var lists = _lists ??= new List<UIScrollList>();
        lists.Clear();
        world.ScrollLists.FindActive(lists);
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < lists.Count; i++)
        {
            var l = lists[i];
            if (releasedBar is not null && l.Scrollbar == releasedBar) l.ScrollTo(l.CurrentRow);
            if (l.Dragging || world.DraggedScrollbar == l.Scrollbar) l.StopSnap();
            else l.Advance(dt);
            l.NotifyIfChanged();
        }
        lists.Clear();
    }

    private static bool WasTouching(GameInput input, int id)
    {
        var prev = input.Previous;
        for (int i = 0; i < prev.TouchCount; i++) if (prev.Touches[i].Id == id) return true;
        return false;
    }

    private static void PointerPress(World world, System.Numerics.Vector2 p, int pointerId, int w, int h)
    {
        var list = _scratch ??= new List<UIElement>();
        list.Clear();
        world.FindObjectsOfType(list);
        // The press goes to the topmost widget under it: the highest canvas first, and within a
        // canvas the later widget, which draws on top. A blocking image (a menu's backdrop) takes
        // the press and does nothing with it, so nothing beneath answers. A widget in a list counts
        // only where the list shows it.
        UIElement? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Visible) continue;
            bool takesPress = e is UIButton { Interactable: true } || e is UIScrollbar { Interactable: true } || e is UIScrollList { Interactable: true } || e is UIImage { BlocksPointer: true };
            if (!takesPress) continue;
            if (!e.ScreenRectFor(w, h).Contains(p)) continue;
            if (UIScrollList.Holding(e) is { } holder && !holder.ScreenRectFor(w, h).Contains(p)) continue;
            int order = e.Canvas?.SortOrder ?? 0;
            if (best is not null && order < bestOrder) continue;
            best = e;
            bestOrder = order;
        }
        list.Clear();
        if (best is not null)
        {
            world.Input.PointerOnWidget = true;
            world.Input.WidgetPointer = pointerId;
        }
        if (best is UIButton b) Click(world, b);
        else if (best is UIScrollbar s)
        {
            world.DraggedScrollbar = s;
            world.DragPointer = pointerId;
            SetFromPointer(s, p, w, h);
        }
        else if (best is UIScrollList l)
        {
            world.DraggedList = l;
            world.DragPointer = pointerId;
            l.Dragging = true;
            l.DragMoved = false;
            l.DragStartY = p.Y;
            l.DragStartValue = l.Scrollbar?.Value ?? 0f;
            l.StopSnap();
        }
    }

    private static void SetFromPointer(UIScrollbar s, System.Numerics.Vector2 p, int w, int h)
    {
        var r = s.ScreenRectFor(w, h);
        float v;
        if (s.Vertical)
        {
            if (r.Height <= 0f) return;
            v = (p.Y - r.Y) / r.Height;
        }
        else
        {
            if (r.Width <= 0f) return;
            v = (p.X - r.X) / r.Width;
        }
        if (s.NumberOfSteps > 1)
        {
            float step = 1f / (s.NumberOfSteps - 1);
            v = MathF.Round(v / step) * step;
        }
        s.Value = v;
    }

    private static void KeyboardNavigation(World world, GameInput input, int w, int h)
    {
        // The menu actions: their bound keys (the arrows and Enter unless remapped) and the gamepad's
        // d-pad and A, so every menu and panel is worked the same way by either.
        bool up = input.GetActionDown(InputAction.MenuUp), down = input.GetActionDown(InputAction.MenuDown);
        bool left = input.GetActionDown(InputAction.MenuLeft), right = input.GetActionDown(InputAction.MenuRight);
        // Alt+Enter is the fullscreen toggle, not a press.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool enter = input.GetActionDown(InputAction.MenuPress) && !alt;
        var canvases = _canvases ??= new List<Canvas>();
        canvases.Clear();
        world.Canvases.FindActive(canvases);
        var items = _scratch ??= new List<UIElement>();
        // Only the topmost canvas with something to reach takes the keys: a menu opened over a
        // booth's panel must not also move the panel.
        Canvas? top = null;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.KeyboardNavigation) continue;
            var widgets = WidgetsOf(world, canvas);
            bool any = false;
            for (int i = 0; i < widgets.Count && !any; i++) any = IsNavigable(widgets[i]);
            if (any && (top is null || canvas.SortOrder > top.SortOrder)) top = canvas;
        }
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.KeyboardNavigation) continue;
            var widgets = WidgetsOf(world, canvas);
            items.Clear();
            int selected = -1, count = 0;
            for (int i = 0; i < widgets.Count; i++)
            {
                var e = widgets[i];
                if (!IsNavigable(e))
                {
                    SetHighlight(e, false);
                    continue;
                }
                if (IsHighlighted(e) && selected < 0) selected = count;
                items.Add(e);
                count++;
            }
            if (count == 0) continue;
            if (selected < 0) selected = 0;
            bool keys = canvas == top;
            var current = items[selected];
            // A list takes up and down for its rows until it reaches an end; then the highlight moves on.
            if (keys && current is UIScrollList rows)
            {
                int at = rows.SnapTarget >= 0 ? rows.SnapTarget : rows.CurrentRow;
                if (up && at > 0) { rows.ScrollBy(-1); up = false; }
                if (down && at < rows.RowCount - 1) { rows.ScrollBy(1); down = false; }
            }
            if (keys && up) selected = (selected + count - 1) % count;
            if (keys && down) selected = (selected + 1) % count;
            for (int i = 0; i < count; i++) SetHighlight(items[i], i == selected);
            current = items[selected];
            if (!keys) continue;
            if (current is UIScrollbar bar)
            {
                if (left) bar.Nudge(-1);
                if (right) bar.Nudge(1);
            }
            if (enter && current is UIButton button) Click(world, button);
            if (enter && current is UIScrollbar { OnSubmit: { } submit }) Run(world, submit, current.GameObject.Name);
            if (enter && current is UIScrollList { SubmitButton: { } choose } && choose.Visible) Click(world, choose);
        }
        items.Clear();
        canvases.Clear();
    }

    /// <summary>
    /// The canvas's buttons, scroll bars and lists (the only kinds that can be reached or highlighted),
    /// gathered again only when the hierarchy changed; read it before anything is pressed.
    /// </summary>
    private static List<UIElement> WidgetsOf(World world, Canvas canvas)
    {
        var widgets = canvas.Widgets;
        if (canvas.WidgetsVersion != world.HierarchyVersion)
        {
            widgets.Clear();
            canvas.GameObject.GetComponentsInChildren(widgets);
            widgets.RemoveAll(static e => e is not (UIButton or UIScrollbar or UIScrollList));
            canvas.WidgetsVersion = world.HierarchyVersion;
        }
        return widgets;
    }

    // The kind and flags first: most widgets (texts, pictures) are ruled out without walking up the hierarchy.
    private static bool IsNavigable(UIElement e) =>
        (e is UIButton { Interactable: true } || e is UIScrollbar { Interactable: true, Navigable: true } || e is UIScrollList { Interactable: true }) && e.Visible;

    /// <summary>A handler that fails is reported and the frame goes on: a press never ends the game.</summary>
    private static void Click(World world, UIButton button)
    {
        try
        {
            button.Click();
        }
        catch (Exception e) when (world.Host.ReportFault(e, $"the handler of button '{button.GameObject.Name}'"))
        {
        }
    }

    private static void Run(World world, Action action, string name)
    {
        try
        {
            action();
        }
        catch (Exception e) when (world.Host.ReportFault(e, $"the Enter handler of '{name}'"))
        {
        }
    }

    private static bool IsHighlighted(UIElement e) => e switch
    {
        UIButton b => b.Highlighted,
        UIScrollbar s => s.Highlighted,
        UIScrollList l => l.Highlighted,
        _ => false,
    };

    private static void SetHighlight(UIElement e, bool on)
    {
        if (e is UIButton b) b.Highlighted = on;
        else if (e is UIScrollbar s) s.Highlighted = on;
        else if (e is UIScrollList l) l.Highlighted = on;
    }
}
