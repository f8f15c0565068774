using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A hint that names the input the player is using: its label shows the mouse, touch, keyboard or
/// gamepad wording, switching as soon as another device is used. A touch screen (or the on-screen
/// controls asked for) starts on the touch wording, anything else on the mouse's.
/// </summary>
public class InputHint : Behaviour
{
    public enum Device { Mouse, Touch, Keyboard, Gamepad }

    public string mouse = "";
    public string touch = "";
    public string keyboard = "";
    public string gamepad = "";

    public Device Current { get; private set; }

    private Label? _label;

    public override void Awake()
    {
        _label = GetComponent<Label>();
        Show(World.Input.TouchUsed ? Device.Touch : Device.Mouse);
    }

    public override void OnEnable() => World.Input.Delivered += OnInput;

    public override void OnDisable() => World.Input.Delivered -= OnInput;

    private void OnInput(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key when e.Value > 0: Show(Device.Keyboard); break;
            case InputEventKind.GamepadButton when e.Value > 0: Show(Device.Gamepad); break;
            case InputEventKind.GamepadStickX when MathF.Abs(e.Value) > 0.5f: Show(Device.Gamepad); break;
            case InputEventKind.Pointer when e.Value > 0: Show(World.Input.TouchUsed ? Device.Touch : Device.Mouse); break;
        }
    }

    private void Show(Device device)
    {
        Current = device;
        var text = device switch
        {
            Device.Touch => touch,
            Device.Keyboard => keyboard,
            Device.Gamepad => gamepad,
            _ => mouse,
        };
        if (_label is not null && text.Length > 0) _label.Text = text;
    }
}
