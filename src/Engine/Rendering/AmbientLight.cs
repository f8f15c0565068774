namespace Buccaneer.Engine;

/// <summary>
/// The colour of a scene's light: the world's sprites and tiles are drawn multiplied by it (a cave
/// is cool and dim, a fortress at dusk warm). The interface is not lit. The first active one in
/// the scene counts; without one the light is white.
/// </summary>
public sealed class AmbientLight : Behaviour
{
    public Color color = Color.White;

    public static Color Of(World world) => world.FindFirst<AmbientLight>() is { } l ? l.color : Color.White;

    /// <summary>A tint under this light.</summary>
    public static Color Lit(Color tint, Color light) =>
        new(tint.R * light.R, tint.G * light.G, tint.B * light.B, tint.A * light.A);
}
