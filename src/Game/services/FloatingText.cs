using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A short-lived label in the world (damage numbers, pickups, boosts). Callers instantiate the
/// template and call <see cref="SetText"/> at once; the label removes itself after <see cref="displayTime"/>.
/// Any rising or fading motion belongs to the template's own animation.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public float displayTime = 1f;
    public SceneObject? textValue;
    public SceneObject?[] icons = Array.Empty<SceneObject?>();
    public IconTypes iconType = IconTypes.NoIcon;

    public override void Awake()
    {
        var mesh = textValue?.GetComponent<TextMesh>();
        if (mesh is null) return;
        mesh.sortingLayerName = "UI";
        mesh.sortingOrder = 2;
    }

    public void SetText(string text, Color color, IconTypes itype)
    {
        iconType = itype;
        var mesh = textValue?.GetComponent<TextMesh>();
        if (mesh is null) return;
        mesh.Text = text;
        mesh.Color = color;
    }

    public override void Start()
    {
        if (iconType != IconTypes.NoIcon && textValue is not null && Transform.ChildCount > 0)
        {
            int index = (int)iconType;
            // Icons the template lacks are skipped rather than failing the label.
            if (index >= 0 && index < icons.Length && icons[index] is { } icon)
            {
                var t = textValue.Transform.Position;
                World.Instantiate(icon, new Vector3(t.X + 1.5f, t.Y - 0.3f, 0), Transform.GetChild(0));
            }
        }
        World.Destroy(SceneObject, displayTime);
    }

    /// <summary>The callers' side: instantiate the template at (x + dx, y + 1, 1) and set its text.</summary>
    public static void Show(World world, SceneObject? template, Vector3 reference, float dx, string text, Color color, IconTypes icon)
    {
        if (template is null) return;
        var obj = world.Instantiate(template, new Vector3(reference.X + dx, reference.Y + 1, 1));
        obj.Transform.LocalRotation = 0;
        obj.GetComponent<FloatingText>()?.SetText(text, color, icon);
    }
}
