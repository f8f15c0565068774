using System.Numerics;

namespace Buccaneer.Desktop;

/// <summary>
/// Where the 640 x 360 game picture sits in the window: the largest whole-number scale that fits
/// (so pixels stay square and sharp), centred, with black bars around it. A window smaller than
/// the picture shrinks it instead.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int GameWidth = 640;
    public const int GameHeight = 360;

    /// <param name="wholeNumbers">Off, the picture fills the window's shorter side (slightly uneven pixels, thinner bars).</param>
    public static Letterbox For(int windowWidth, int windowHeight, bool wholeNumbers = true)
    {
        float fit = MathF.Min(windowWidth / (float)GameWidth, windowHeight / (float)GameHeight);
        float scale = fit >= 1 && wholeNumbers ? MathF.Floor(fit) : MathF.Max(fit, 0.01f);
        return new Letterbox(scale,
            MathF.Floor((windowWidth - GameWidth * scale) / 2),
            MathF.Floor((windowHeight - GameHeight * scale) / 2));
    }

    public float Width => GameWidth * Scale;
    public float Height => GameHeight * Scale;

    /// <summary>A window pixel in canvas units: (0, 0) at the picture's centre, y up.</summary>
    public Vector2 ToCanvas(Vector2 windowPixel) =>
        new((windowPixel.X - OffsetX) / Scale - GameWidth / 2f, GameHeight / 2f - (windowPixel.Y - OffsetY) / Scale);

    public bool Contains(Vector2 windowPixel) =>
        windowPixel.X >= OffsetX && windowPixel.Y >= OffsetY && windowPixel.X < OffsetX + Width && windowPixel.Y < OffsetY + Height;
}
