/*
 * Holds one texture together with the sprites and clips that belong to it. The constructor leaves
 * both tables empty for the code that builds the sheet to fill, and their names are
 * case-sensitive.
 */
namespace Buccaneer.Engine;

/// <summary>One PNG with its named sprites and frame clips (content/sprites/&lt;name&gt;.sheet.json).</summary>
[Shared]
public sealed class SpriteSheet
{
    internal SpriteSheet(string name, Texture texture, float pixelsPerUnit)
    {
        Name = name; Texture = texture; PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public float PixelsPerUnit { get; }
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AnimationClip> Clips { get; } = new(StringComparer.Ordinal);

    public override string ToString() => Name;
}
