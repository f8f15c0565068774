using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// Routes pointer and shortcut input to buttons and sliders. A press goes to the top-most element
/// under the pointer (the last drawn); a button clicks when released over itself.
/// </summary>
public sealed class UiEvents : IWorldAware
{
    private World? _world;
    private Button? _pressed;
    private Slider? _dragging;

    public void Attach(World world)
    {
        _world = world;
        world.Input.Delivered += OnInput;
    }

    /// <summary>Every live canvas's elements in drawing order: canvases by sorting order, then depth-first.</summary>
    public static List<SceneObject> DrawOrder(World world)
    {
        var list = new List<SceneObject>();
        var canvases = world.FindAll<Canvas>();
        canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in canvases)
        {
            // A canvas under another canvas is drawn as part of it.
            if (c.Transform.Parent is not null && c.Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            Walk(c.SceneObject, list);
        }
        return list;

        static void Walk(SceneObject o, List<SceneObject> into)
        {
            if (!o.ActiveInHierarchy) return;
            into.Add(o);
            foreach (var child in o.Transform.Children) Walk(child.SceneObject, into);
        }
    }

    /// <summary>The top-most element taking pointer presses at a canvas point.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var order = DrawOrder(_world!);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            var g = o.GetComponent<Graphic>();
            if (g is null || !g.raycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is not null && rt.Rect.Contains(point)) return o;
        }
        return null;
    }

    private static T? FindUp<T>(SceneObject? o) where T : Behaviour
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>
    /// While set, key and pad presses go here alone (a page waiting for a new binding): no shortcut,
    /// focus move or press sees them.
    /// </summary>
    public Action<InputEvent>? Capture { get; set; }

    /// <summary>True for an event that <see cref="Capture"/> takes.</summary>
    public bool Captures(InputEvent e) =>
        Capture is not null && e.Value > 0 && e.Kind is InputEventKind.Key or InputEventKind.GamepadButton;

    private void OnInput(InputEvent e)
    {
        var w = _world!;
        if (Captures(e)) { Capture!(e); return; }
        switch (e.Kind)
        {
            case InputEventKind.Pointer when e.Value > 0:
            {
                var hit = HitTest(e.Position);
                _dragging = FindUp<Slider>(hit);
                if (_dragging is not null) { Drag(_dragging, e.Position); break; }
                _pressed = FindUp<Button>(hit);
                if (_pressed is { interactable: true }) _pressed.Pressed = true;
                else _pressed = null;
                break;
            }
            case InputEventKind.Pointer:
            {
                if (_dragging is not null) { Drag(_dragging, e.Position); _dragging = null; break; }
                var b = _pressed;
                _pressed = null;
                if (b is null) break;
                b.Pressed = false;
                if (b.IsAlive && FindUp<Button>(HitTest(e.Position)) == b) b.Click();
                break;
            }
            case InputEventKind.PointerMove:
                if (_dragging is { IsAlive: true }) Drag(_dragging, e.Position);
                UpdateHover(e.Position);
                break;
            case InputEventKind.Key when e.Value > 0:
            {
                var key = (Key)e.Code;
                var aliases = w.Service<ShortcutAliases>();
                // Every key press in play comes here: the search makes no garbage.
                w.FindAll(_buttons);
                _candidates.Clear();
                foreach (var b in _buttons)
                    if (b.IsActiveAndEnabled && b.interactable && Names(b.shortcutKeys, key, aliases)) _candidates.Add(b);
                FrontMost()?.Click();
                break;
            }
            case InputEventKind.GamepadButton when e.Value > 0:
            {
                var button = (GamepadButton)e.Code;
                var aliases = w.Service<ShortcutAliases>();
                w.FindAll(_buttons);
                _candidates.Clear();
                foreach (var b in _buttons)
                    if (b.IsActiveAndEnabled && b.interactable && Names(b.shortcutButtons, button, aliases)) _candidates.Add(b);
                FrontMost()?.Click();
                break;
            }
        }
    }

    /// <summary>
    /// Of the active buttons a shortcut names, the one drawn last: Escape closes the open dialog
    /// rather than pressing the screen's button behind it. Buttons outside any canvas come first.
    /// </summary>
    private Button? FrontMost()
    {
        var candidates = _candidates;
        _buttons.Clear();
        if (candidates.Count <= 1)
        {
            var only = candidates.Count == 1 ? candidates[0] : null;
            candidates.Clear();
            return only;
        }
        var front = DrawnLast(candidates, _world!);
        candidates.Clear();
        return front;
    }

    // Apart from FrontMost: the lambda's captured list would be made on every call of the method that declares it.
    private static Button DrawnLast(List<Button> candidates, World world)
    {
        var order = DrawOrder(world);
        return candidates.OrderBy(b => order.IndexOf(b.SceneObject)).Last();
    }

    // Scratch lists for the shortcut search (a click's hooks may run a search of their own, so
    // both are emptied before the click).
    private readonly List<Button> _buttons = new(32), _candidates = new(8);

    private static bool Names(Key[] keys, Key pressed, ShortcutAliases aliases)
    {
        foreach (var named in keys)
            if (aliases.Presses(pressed, named)) return true;
        return false;
    }

    private static bool Names(GamepadButton[] buttons, GamepadButton pressed, ShortcutAliases aliases)
    {
        foreach (var named in buttons)
            if (aliases.Presses(pressed, named)) return true;
        return false;
    }

    private void UpdateHover(Vector2 p)
    {
        var over = FindUp<Button>(HitTest(p));
        _world!.FindAll(_buttons);
        foreach (var b in _buttons) b.Hovered = b == over;
        _buttons.Clear();
    }

    private static void Drag(Slider s, Vector2 p)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.Rect;
        var f = r.Size.X <= 0 ? 0 : Math.Clamp((p.X - r.Min.X) / r.Size.X, 0f, 1f);
        s.Value = s.minValue + f * (s.maxValue - s.minValue);
    }
}
