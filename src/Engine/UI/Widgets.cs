using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// The root of a screen's user interface, in canvas units of a reference resolution (640 x 360),
/// (0, 0) at the centre, y up. The window scales it to the screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(640, 360);
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels: the screen keeps the reference aspect (letterboxed).</summary>
    public float ScaleFactor => MathF.Min(World.Screen.Width / referenceResolution.X, World.Screen.Height / referenceResolution.Y);

    public Bounds Rect => new(Vector2.Zero, referenceResolution);
}

/// <summary>
/// The rectangle of a UI element. Its anchors pick a point (or a stretch) of the parent's rectangle;
/// the object's local position moves its pivot from there, in canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size in canvas units, added to the anchors' stretch.</summary>
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The rectangle of the parent element, or of the canvas.</summary>
    public Bounds ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt is not null) return rt.Rect;
                var canvas = t.SceneObject.GetComponent<Canvas>();
                if (canvas is not null) return canvas.Rect;
            }
            return new Bounds(Vector2.Zero, new Vector2(640, 360));
        }
    }

    /// <summary>Size in canvas units, without scale.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return pr.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The element's rectangle in canvas units (scale of this element and its parents applied).</summary>
    public Bounds Rect
    {
        get
        {
            var pr = ParentRect;
            var anchorPoint = pr.Min + pr.Size * (anchorMin + anchorMax) * 0.5f;
            var lp = Transform.LocalPosition;
            var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
            var scale = Transform.LossyScale;
            var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var pivotPos = anchorPoint + new Vector2(lp.X * parentScale.X, lp.Y * parentScale.Y);
            var min = pivotPos - size * pivot;
            return Bounds.FromMinMax(min, min + size);
        }
    }
}

/// <summary>Base of drawn UI elements.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    /// <summary>Takes pointer presses (and blocks those behind it).</summary>
    public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    public RectTransform Rect => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"UI element '{Name}' has no rectangle");
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A sprite (or a plain colour) filling its rectangle, optionally only a fraction of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 to 1: how much is shown when filled.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Draw borders unstretched when the sprite has them.</summary>
    public bool sliced = true;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
}

/// <summary>A text label in the UI.</summary>
public sealed class Label : Graphic
{
    public string text = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 16;
    public TextAlign alignment = TextAlign.Center;
    public Color outlineColor = new(0.1f, 0.08f, 0.14f, 1f);
    public bool outline = true;

    public Label() { raycastTarget = false; }

    public string Text { get => text; set => text = value ?? ""; }
}

/// <summary>A pressable element. Its look comes from the <see cref="Image"/> on the same object.</summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    public Sprite? pressedSprite;
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color hoverTint = new(1.08f, 1.08f, 1.08f, 1f);
    public UiEvent onClick = new();
    /// <summary>Keys that press it too (Escape for a pause button).</summary>
    public Key[] shortcutKeys = Array.Empty<Key>();
    public GamepadButton[] shortcutButtons = Array.Empty<GamepadButton>();

    [NonCopied] internal bool Pressed;
    [NonCopied] internal bool Hovered;

    public bool IsPressed => Pressed;
    public bool IsHovered => Hovered;
    /// <summary>Keyboard or gamepad focus (drawn highlighted; Enter or the south button presses it).</summary>
    public bool IsFocused { get; set; }

    public bool Interactable { get => interactable; set => interactable = value; }

    public override void Awake() => World.Service<UiEvents>();

    /// <summary>What a click does: the stored calls, then the listeners.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke(World);
    }
}

/// <summary>A value between two ends, dragged along its rectangle.</summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;
    /// <summary>The fill image whose fill amount shows the value (optional).</summary>
    public Image? fillImage;
    /// <summary>The handle moved along the slider (optional).</summary>
    public RectTransform? handle;
    public UiEvent onValueChanged = new();
    [NonCopied] private readonly List<Action<float>> _listeners = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void Awake()
    {
        World.Service<UiEvents>();
        Set(value, notify: false);
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, minValue, maxValue);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        if (fillImage is not null) fillImage.fillAmount = NormalizedValue;
        if (handle is not null)
        {
            var rt = GetComponent<RectTransform>();
            if (rt is not null)
            {
                var w = rt.Size.X;
                handle.Transform.LocalPosition = new Vector3(-w / 2 + w * NormalizedValue, 0, 0);
            }
        }
        if (!changed || !notify) return;
        onValueChanged.Invoke(World, v);
        foreach (var l in _listeners.ToArray()) l(v);
    }
}
