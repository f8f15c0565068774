/*
 * Builds a table of option rows once in Awake and keeps each value label paired with a function
 * that reads its current text. A click on a toggle changes the options in memory, then Refresh
 * runs those functions again; Close saves the options and applies them. A rebinding takes three
 * steps: Wait marks the action and takes over the UI's input capture, OnCaptured binds or refuses
 * the input that arrives, and StopWaiting clears the mark and gives the capture back.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The options page, opened from the settings dialog: display, shake, focus pause and on-screen
/// controls, then a key and a pad button for every action. Pressing a binding waits for the new
/// key or button (Escape gives up); a key another action holds is refused and named. The rows are
/// built here from the content's sprites, so the table follows the list of actions.
/// </summary>
public class OptionsPage : Behaviour
{
    public AudioClip? _touchBtn;
    public SceneObject? panel;
    public Sprite? buttonSprite;
    public Sprite? buttonPressedSprite;
    public Label? statusLabel;
    public Button? resetBtn;
    public Button? doneBtn;
    public Color textColor = new(0.29f, 0.17f, 0.09f, 1f);

    public const float RowHeight = 15f;
    /// <summary>
    /// The left edge of the captions, while the two columns below are the centres of their buttons;
    /// Text shifts left-aligned labels to match.
    /// </summary>
    private const float Captions = -172f;
    private const float KeysColumn = 30f;
    private const float PadColumn = 130f;
    public const float TopRow = 104f;
    public static readonly Vector3 HiddenPlace = new(0, 345, 0);

    private readonly List<(Label Value, Func<string> Read)> _values = new();
    /// <summary>
    /// At most one of the two waiting fields is set, because Wait clears both before it marks one.
    /// </summary>
    private ControlAction? _waitingKey;
    private ControlAction? _waitingButton;

    private GameOptions Options => OptionsStore.Current(World);

    public override void Awake()
    {
        // Hides the page until Open; the rows are still built below while it is inactive. Without
        // a panel there is nothing to hold them, and the two buttons get no listeners either.
        SceneObject.SetActive(false);
        if (panel is null) return;
        float y = TopRow;
        Toggle(panel, y, "FULLSCREEN", () => OnOff(Options.Fullscreen), () => Options.Fullscreen = !Options.Fullscreen);
        // Each row steps down before it is built: the toggles sit at 104, 89, 74, 59 and 44, the
        // headings at 25 and the first action at 10.
        Toggle(panel, y -= RowHeight, "WHOLE-PIXEL SCALING", () => OnOff(Options.WholeNumberScaling), () => Options.WholeNumberScaling = !Options.WholeNumberScaling);
        Toggle(panel, y -= RowHeight, "SCREEN SHAKE", () => Options.Shake.ToString().ToUpperInvariant(),
            () => Options.Shake = Options.Shake switch { ShakeStrength.Full => ShakeStrength.Half, ShakeStrength.Half => ShakeStrength.Off, _ => ShakeStrength.Full });
        Toggle(panel, y -= RowHeight, "PAUSE WHEN AWAY", () => OnOff(Options.PauseOnFocusLoss), () => Options.PauseOnFocusLoss = !Options.PauseOnFocusLoss);
        Toggle(panel, y -= RowHeight, "ON-SCREEN CONTROLS", () => Options.TouchControls.ToString().ToUpperInvariant(), CycleTouch);
        y -= RowHeight + 4;
        Text(panel, new Vector2(Captions, y), "ACTION", 80, TextAlign.Left);
        Text(panel, new Vector2(KeysColumn, y), "KEYBOARD", 90, TextAlign.Center);
        Text(panel, new Vector2(PadColumn, y), "GAMEPAD", 90, TextAlign.Center);
        foreach (var action in ControlBindings.Actions)
        {
            y -= RowHeight;
            var a = action;
            Text(panel, new Vector2(Captions, y), ControlBindings.Caption(a), 110, TextAlign.Left);
            // The text depends on the waiting field, so the prompt comes and goes only when
            // Refresh runs after that field changes.
            Choice(panel, new Vector2(KeysColumn, y), () => _waitingKey == a ? "PRESS A KEY" : ControlBindings.Captions(Options, a, gamepad: false, " "), () => WaitForKey(a));
            Choice(panel, new Vector2(PadColumn, y), () => _waitingButton == a ? "PRESS A BUTTON" : ControlBindings.Captions(Options, a, gamepad: true, " "), () => WaitForButton(a));
        }
        resetBtn?.onClick.AddListener(ResetToDefaults);
        doneBtn?.onClick.AddListener(Close);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private void CycleTouch()
    {
        Options.TouchControls = Options.TouchControls switch { TouchControls.Auto => TouchControls.On, TouchControls.On => TouchControls.Off, _ => TouchControls.Auto };
        // Passed on at once rather than at Close, since input hints read TouchUsed to choose
        // between touch and mouse wording.
        World.Input.TouchUsed = Options.ShowsTouchControls;
    }

    public void Open()
    {
        PlayTouch();
        Status("");
        Refresh();
        PopupSlide.In(SceneObject, panel);
    }

    /// <summary>Done: the options are written, and the page slides away.</summary>
    public void Close()
    {
        PlayTouch();
        StopWaiting();
        OptionsStore.Save(World);
        OptionsStore.Apply(World);
        PopupSlide.Out(SceneObject, panel, HiddenPlace);
    }

    public void ResetToDefaults()
    {
        PlayTouch();
        StopWaiting();
        ControlBindings.ResetToDefaults(Options);
        Status("CONTROLS RESET TO DEFAULTS");
        Refresh();
    }

    private void WaitForKey(ControlAction action) => Wait(action, pad: false);

    private void WaitForButton(ControlAction action) => Wait(action, pad: true);

    /// <summary>The next key (or pad button) goes to the binding, not to the menus.</summary>
    private void Wait(ControlAction action, bool pad)
    {
        PlayTouch();
        // Drops an earlier wait first, so pressing a second binding moves the wait there instead
        // of leaving two marked.
        StopWaiting();
        if (pad) _waitingButton = action;
        else _waitingKey = action;
        Status(pad ? "PRESS THE NEW PAD BUTTON - ESC CANCELS" : "PRESS THE NEW KEY - ESC CANCELS");
        World.Service<UiEvents>().Capture = OnCaptured;
        Refresh();
    }

    private void OnCaptured(InputEvent e)
    {
        // Tested before the bindings, so Escape ends a wait for a key or a pad button alike and is
        // never bound here.
        if (e.Kind == InputEventKind.Key && (Key)e.Code == Key.Escape)
        {
            StopWaiting();
            Status("");
        }
        else if (e.Kind == InputEventKind.Key && _waitingKey is { } action)
        {
            // A non-null result is the action that already holds the key, and the status line
            // names it. The wait ends either way, so another try needs a new click on the binding.
            var holder = ControlBindings.BindKey(Options, action, (Key)e.Code);
            StopWaiting();
            Status(holder is { } h ? $"{ControlBindings.Caption((Key)e.Code)} IS ALREADY {ControlBindings.Caption(h)}" : "");
        }
        else if (e.Kind == InputEventKind.GamepadButton && _waitingButton is { } padAction)
        {
            var holder = ControlBindings.BindButton(Options, padAction, (GamepadButton)e.Code);
            StopWaiting();
            Status(holder is { } h ? $"{ControlBindings.Caption((GamepadButton)e.Code)} IS ALREADY {ControlBindings.Caption(h)}" : "");
        }
        else return;
        // Reached when the wait is over; other input, such as a pad button during a key wait, has
        // returned above and leaves the wait on.
        PlayTouch();
        Refresh();
    }

    private void StopWaiting()
    {
        _waitingKey = null;
        _waitingButton = null;
        var events = World.Service<UiEvents>();
        // Delegates compare by target and method, so a capture that something else has set since
        // is left alone.
        if (events.Capture == OnCaptured) events.Capture = null;
    }

    /// <summary>
    /// Covers the page being hidden without Close: a capture left behind would keep taking input
    /// from the menus.
    /// </summary>
    public override void OnDisable() => StopWaiting();

    private void Status(string text)
    {
        if (statusLabel is not null) statusLabel.Text = text;
    }

    private void Refresh()
    {
        foreach (var (label, read) in _values) label.Text = read();
    }

    private void PlayTouch() => PopupSlide.PlayTouch(_touchBtn);

    private void Toggle(SceneObject parent, float y, string caption, Func<string> read, Action change)
    {
        Text(parent, new Vector2(Captions, y), caption, 150, TextAlign.Left);
        Choice(parent, new Vector2(PadColumn, y), read, () => { PlayTouch(); change(); Refresh(); });
    }

    private void Choice(SceneObject parent, Vector2 at, Func<string> read, Action click)
    {
        var o = World.CreateObject("Choice");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(96, 14);
        var image = o.AddComponent<Image>();
        image.sprite = buttonSprite;
        var button = o.AddComponent<Button>();
        button.pressedSprite = buttonPressedSprite;
        button.onClick.AddListener(click);
        var label = Text(o, new Vector2(0, 1), read(), 92, TextAlign.Center);
        label.color = Color.White;
        label.outline = true;
        _values.Add((label, read));
    }

    private Label Text(SceneObject parent, Vector2 at, string text, float width, TextAlign align)
    {
        var o = World.CreateObject("Text");
        o.Transform.SetParent(parent.Transform, false);
        // Left-aligned captions start at the given x.
        float x = align == TextAlign.Left ? at.X + width / 2 : at.X;
        // The position is the label's centre: a caption 150 wide at -172 is placed at -97 and so
        // begins at -172.
        o.Transform.LocalPosition = new Vector3(x, at.Y, 0);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(width, 10);
        var label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = 8;
        label.alignment = align;
        label.color = textColor;
        label.outline = false;
        return label;
    }
}
