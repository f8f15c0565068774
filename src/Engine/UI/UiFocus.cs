using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// Keyboard and gamepad focus for buttons and sliders: the arrows or the d-pad move the focus to
/// the nearest reachable element in that direction, Enter or the south button presses the focused
/// button, and left/right change a focused slider. Reachable means what a pointer could press:
/// active, interactable, on the canvas and not covered by another element at its centre, so the
/// focus stays inside the front-most dialog without dialogs having to say so.
/// While a game is being played (the clock runs and input actions are enabled) the arrows belong
/// to the player and the focus stays out of the way.
/// </summary>
public sealed class UiFocus : IWorldAware, IFrameSystem
{
    /// <summary>Slider change per press, as a fraction of its range.</summary>
    public const float SliderStep = 0.1f;

    private World? _world;
    private Behaviour? _focused;
    private bool _keyboardMode;

    /// <summary>The focused button or slider, or null.</summary>
    public Behaviour? Focused => _focused is { IsAlive: true } ? _focused : null;

    public void Attach(World world)
    {
        _world = world;
        world.Service<UiEvents>();
        world.Input.Delivered += OnInput;
    }

    /// <summary>Arrows and d-pad navigate only in menus and frozen dialogs, never under a running player.</summary>
    public bool NavigationAllowed
    {
        get
        {
            var w = _world!;
            if (w.Time.TimeScale == 0) return true;
            var actions = w.TryService<InputActionSystem>();
            return actions is null || actions.EnabledActions.Count == 0;
        }
    }

    private void OnInput(InputEvent e)
    {
        if (_world!.Service<UiEvents>().Captures(e)) return;
        switch (e.Kind)
        {
            case InputEventKind.Key when e.Value > 0:
                switch ((Key)e.Code)
                {
                    case Key.Left: Move(new Vector2(-1, 0)); break;
                    case Key.Right: Move(new Vector2(1, 0)); break;
                    case Key.Up: Move(new Vector2(0, 1)); break;
                    case Key.Down: Move(new Vector2(0, -1)); break;
                    case Key.Enter: Press(); break;
                }
                break;
            case InputEventKind.GamepadButton when e.Value > 0:
                switch ((GamepadButton)e.Code)
                {
                    case GamepadButton.DpadLeft: Move(new Vector2(-1, 0)); break;
                    case GamepadButton.DpadRight: Move(new Vector2(1, 0)); break;
                    case GamepadButton.DpadUp: Move(new Vector2(0, 1)); break;
                    case GamepadButton.DpadDown: Move(new Vector2(0, -1)); break;
                    case GamepadButton.South: Press(); break;
                }
                break;
            case InputEventKind.Pointer when e.Value > 0:
                // The mouse or a finger took over: drop the focus frame until the next arrow.
                _keyboardMode = false;
                SetFocus(null);
                break;
        }
    }

    /// <summary>Moves the focus one step in a direction (x right, y up), as an arrow press does.</summary>
    public void Move(Vector2 direction)
    {
        if (!NavigationAllowed) return;
        var candidates = Candidates();
        if (candidates.Count == 0) { SetFocus(null); return; }
        _keyboardMode = true;
        var current = Focused;
        if (current is null || !candidates.Contains(current))
        {
            // The focus starts, unseen, where it would land: the first arrow already moves it from
            // there (a slider it lands on keeps its value until the next press).
            current = Default(candidates);
            SetFocus(current);
            if (current is Slider && direction.Y == 0) return;
        }
        else if (current is Slider slider && direction.Y == 0)
        {
            var step = (slider.maxValue - slider.minValue) * SliderStep;
            if (slider.wholeNumbers) step = MathF.Max(1, MathF.Round(step));
            slider.Value += direction.X * step;
            return;
        }
        var from = Centre(current);
        Behaviour? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == current) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead beats a closer element far off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>
    /// Clicks the focused button, as Enter does. With nothing reachable focused it only shows where
    /// the focus is, so a stray Enter never presses a button the player has not seen chosen.
    /// </summary>
    public bool Press()
    {
        if (!NavigationAllowed) return false;
        var candidates = Candidates();
        if (Focused is Button b && candidates.Contains(b))
        {
            b.Click();
            return true;
        }
        if (Focused is null || !candidates.Contains(Focused))
        {
            _keyboardMode = candidates.Count > 0;
            SetFocus(candidates.Count == 0 ? null : Default(candidates));
        }
        return false;
    }

    /// <summary>Puts the focus on an element (null clears it).</summary>
    public void SetFocus(Behaviour? element)
    {
        if (_focused is Button old) old.IsFocused = false;
        _focused = element;
        if (element is Button b) b.IsFocused = true;
    }

    public void AfterFrame()
    {
        var current = Focused;
        if (current is null && _focused is not null) SetFocus(null);
        if (!_keyboardMode) return;
        if (!NavigationAllowed)
        {
            // No focus frame over a running game; it comes back when a dialog freezes it.
            if (_focused is not null) SetFocus(null);
            return;
        }
        // A dialog opened over the focus, its panel slid away, or a new screen faded in: follow to
        // what is reachable now, so a keyboard or gamepad player never has to find the focus again.
        var candidates = Candidates();
        if (current is not null && candidates.Contains(current)) return;
        SetFocus(candidates.Count == 0 ? null : Default(candidates));
    }

    /// <summary>Every element the focus may go to now, in drawing order.</summary>
    public List<Behaviour> Candidates()
    {
        var w = _world!;
        var events = w.Service<UiEvents>();
        var list = new List<Behaviour>();
        foreach (var o in UiEvents.DrawOrder(w))
        {
            Behaviour? element = o.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.interactable ? b
                : o.GetComponent<Slider>() is { } s && s.IsActiveAndEnabled ? s
                : null;
            if (element is null) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            var rect = rt.Rect;
            if (rect.Size.X <= 0 || rect.Size.Y <= 0) continue;
            var canvas = o.GetComponentInParent<Canvas>();
            var half = (canvas?.referenceResolution ?? new Vector2(640, 360)) / 2;
            var c = rect.Center;
            if (MathF.Abs(c.X) > half.X || MathF.Abs(c.Y) > half.Y) continue;
            var hit = events.HitTest(c);
            if (hit is not null && !IsUnder(hit, o)) continue;
            list.Add(element);
        }
        return list;
    }

    private static bool IsUnder(SceneObject hit, SceneObject element)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == element) return true;
        return false;
    }

    /// <summary>Where the focus lands first: a marked element (the front-most marked one), else the one nearest the middle.</summary>
    private static Behaviour Default(List<Behaviour> candidates)
    {
        for (int i = candidates.Count - 1; i >= 0; i--)
            if (candidates[i].GetComponent<FocusFirst>() is { } f && f.IsActiveAndEnabled) return candidates[i];
        return candidates.OrderBy(c => Centre(c).LengthSquared()).First();
    }

    private static Vector2 Centre(Behaviour b) => b.GetComponent<RectTransform>()?.Rect.Center ?? Vector2.Zero;
}

/// <summary>Marks the button or slider that the keyboard focus lands on first (a dialog's main button).</summary>
public sealed class FocusFirst : Behaviour
{
}

/// <summary>
/// An image shown only while <see cref="target"/> has the keyboard focus: the focus frame of an
/// element that draws none of its own (a slider).
/// </summary>
public sealed class FocusHighlight : Behaviour
{
    public Behaviour? target;

    public override void LateUpdate()
    {
        if (GetComponent<Image>() is not { } image) return;
        var focused = World.TryService<UiFocus>()?.Focused;
        image.Enabled = focused is not null && focused == target;
    }
}
