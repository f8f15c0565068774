namespace Buccaneer.Engine;

/// <summary>
/// An on-screen button that holds a control (for example "&lt;Keyboard&gt;/leftArrow") while a finger
/// or the mouse is down on it, so a touch drives the same actions as the key. Put it on a UI
/// element with a rectangle; a press counts when this element (or one of its children) is the
/// top-most under the pointer. Several fingers may hold several buttons at once, and a finger
/// sliding onto another pad lets go of the first and holds the second.
/// </summary>
public sealed class OnScreenButton : Behaviour
{
    /// <summary>The control this button presses.</summary>
    public string controlPath = "";

    [NonCopied] private readonly HashSet<int> _fingers = new();
    // Fingers (or the mouse) down anywhere, so a slide onto this pad can take it.
    [NonCopied] private readonly HashSet<int> _down = new();

    public bool IsHeld => _fingers.Count > 0;

    public override void Awake()
    {
        if (!InputControlPaths.IsKnown(controlPath))
            throw new InvalidOperationException($"on-screen button '{Name}': unknown control path \"{controlPath}\"");
        World.Service<UiEvents>();
        World.Service<InputActionSystem>();
    }

    public override void OnEnable() => World.Input.Delivered += OnDelivered;

    public override void OnDisable()
    {
        World.Input.Delivered -= OnDelivered;
        Release();
    }

    private void OnDelivered(InputEvent e)
    {
        if (!IsActiveAndEnabled) return;
        switch (e.Kind)
        {
            case InputEventKind.Pointer when e.Value > 0:
                _down.Add(e.Code);
                if (IsUnder(World.Service<UiEvents>().HitTest(e.Position))) Hold(e.Code);
                break;
            case InputEventKind.Pointer:
                _down.Remove(e.Code);
                Let(e.Code);
                break;
            case InputEventKind.PointerMove when _down.Contains(e.Code):
                // A thumb sliding from one pad to the next switches pads without lifting.
                if (IsUnder(World.Service<UiEvents>().HitTest(e.Position))) Hold(e.Code);
                else Let(e.Code);
                break;
        }
    }

    private void Hold(int finger)
    {
        if (_fingers.Add(finger) && _fingers.Count == 1) World.Service<InputActionSystem>().SetControl(controlPath, this, 1);
    }

    private void Let(int finger)
    {
        if (_fingers.Remove(finger) && _fingers.Count == 0) World.Service<InputActionSystem>().SetControl(controlPath, this, 0);
    }

    private bool IsUnder(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == SceneObject) return true;
        return false;
    }

    private void Release()
    {
        _down.Clear();
        if (_fingers.Count == 0) return;
        _fingers.Clear();
        World.TryService<InputActionSystem>()?.SetControl(controlPath, this, 0);
    }

    /// <summary>Presses or lets go of the control as a finger would (for scenes driven in code).</summary>
    public void SetHeld(bool held)
    {
        if (held) Hold(-1);
        else Let(-1);
    }
}

/// <summary>Where the game runs, for the choices that depend on it (the on-screen controls).</summary>
public static class MobilePlatform
{
    /// <summary>
    /// True on a phone or tablet, and on a desktop once a touch screen was used or the
    /// on-screen controls were asked for (<see cref="InputDevices.TouchUsed"/>).
    /// </summary>
    public static bool IsMobile(World world) =>
        OperatingSystem.IsAndroid() || OperatingSystem.IsIOS() || world.Input.TouchUsed;
}
