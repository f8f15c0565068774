namespace Buccaneer.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the world at its object's position (floating damage numbers and pickups).</summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public Color color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public TextAlign alignment = TextAlign.Center;
    public string sortingLayerName = "UI";
    public int sortingOrder;

    public string Text { get => text; set => text = value ?? ""; }
    public Color Color { get => color; set => color = value; }
}
