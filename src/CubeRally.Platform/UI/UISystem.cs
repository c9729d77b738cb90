using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.UI;

/// <summary>
/// Pointer and keyboard handling for widgets, run once a frame after input is sampled:
/// a press on a button clicks it, a press or drag on a scroll bar sets its value, and on
/// canvases with keyboard navigation the arrows move a highlight and Enter presses.
/// </summary>
internal static class UISystem
{
    [ThreadStatic] private static List<UIElement>? _scratch;
    [ThreadStatic] private static List<Canvas>? _canvases;

    public static void Process(World world)
    {
        var input = world.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var pointer = input.MousePosition;
        bool pressed = input.MouseLeftDown;
        if (!pressed && input.TouchCount > 0 && input.Current.TouchCount > 0)
        {
            // Scripted touches press widgets as a finger would.
            for (int i = 0; i < input.Current.TouchCount; i++)
            {
                var t = input.Current.Touches[i];
                if (!WasTouching(input, t.Id)) { pointer = t.Position; pressed = true; break; }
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

        // The drag belongs to its world: another host in the process, or the next scene, never moves it.
        if (world.DraggedScrollbar is { } dragging)
        {
            if (!input.MouseLeft || !dragging.Visible || dragging.GameObject.IsRemoved) world.DraggedScrollbar = null;
            else SetFromPointer(dragging, pointer.X, w, h);
        }

        if (pressed) PointerPress(world, pointer, w, h);
        KeyboardNavigation(world, input, w, h);
    }

    private static bool WasTouching(GameInput input, int id)
    {
        var prev = input.Previous;
        for (int i = 0; i < prev.TouchCount; i++) if (prev.Touches[i].Id == id) return true;
        return false;
    }

    private static void PointerPress(World world, System.Numerics.Vector2 p, int w, int h)
    {
        var list = _scratch ??= new List<UIElement>();
        list.Clear();
        world.FindObjectsOfType(list);
        // The press goes to the topmost widget under it: the highest canvas first, and within a
        // canvas the later widget, which draws on top. A blocking image (a menu's backdrop) takes
        // the press and does nothing with it, so nothing beneath answers.
        UIElement? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Visible) continue;
            bool takesPress = e is UIButton { Interactable: true } || e is UIScrollbar { Interactable: true } || e is UIImage { BlocksPointer: true };
            if (!takesPress) continue;
            if (!e.ScreenRectFor(w, h).Contains(p)) continue;
            int order = e.Canvas?.SortOrder ?? 0;
            if (best is not null && order < bestOrder) continue;
            best = e;
            bestOrder = order;
        }
        list.Clear();
        if (best is UIButton b) Click(world, b);
        else if (best is UIScrollbar s)
        {
            world.DraggedScrollbar = s;
            SetFromPointer(s, p.X, w, h);
        }
    }

    private static void SetFromPointer(UIScrollbar s, float x, int w, int h)
    {
        var r = s.ScreenRectFor(w, h);
        if (r.Width <= 0f) return;
        float v = (x - r.X) / r.Width;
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
        world.FindObjectsOfType(canvases);
        var items = _scratch ??= new List<UIElement>();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.KeyboardNavigation) continue;
            items.Clear();
            canvas.GameObject.GetComponentsInChildren(items);
            int selected = -1, count = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var e = items[i];
                bool navigable = e.Visible && (e is UIButton { Interactable: true } || e is UIScrollbar { Interactable: true });
                if (!navigable)
                {
                    SetHighlight(e, false);
                    items[i] = null!;
                    continue;
                }
                if (IsHighlighted(e) && selected < 0) selected = count;
                items[count++] = e;
            }
            if (count == 0) continue;
            if (selected < 0) selected = 0;
            if (up) selected = (selected + count - 1) % count;
            if (down) selected = (selected + 1) % count;
            for (int i = 0; i < count; i++) SetHighlight(items[i], i == selected);
            var current = items[selected];
            if (current is UIScrollbar bar)
            {
                if (left) bar.Nudge(-1);
                if (right) bar.Nudge(1);
            }
            if (enter && current is UIButton button) Click(world, button);
            if (enter && current is UIScrollbar { OnSubmit: { } submit }) Run(world, submit, current.GameObject.Name);
        }
        items.Clear();
        canvases.Clear();
    }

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
        _ => false,
    };

    private static void SetHighlight(UIElement e, bool on)
    {
        if (e is UIButton b) b.Highlighted = on;
        else if (e is UIScrollbar s) s.Highlighted = on;
    }
}
