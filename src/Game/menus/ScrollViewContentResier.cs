using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Sizes the map's pages: 640 wide on a screen whose width is a whole multiple of 640 (the page
/// then fills it exactly), 740 on any other, and <see cref="preferedHeight"/> high.
/// </summary>
public class ScrollViewContentResier : Behaviour
{
    public const int ExactPageWidth = 640;
    public const int OtherPageWidth = 740;

    /// <summary>The pages of the view, each with a rectangle transform.</summary>
    public SceneObject?[] contents = Array.Empty<SceneObject?>();
    public int preferedHeight = 360;

    public override void Awake()
    {
        int width = PageWidth(World.Screen.Width);
        foreach (var page in contents)
            if (page?.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(width, preferedHeight);
    }

    public static int PageWidth(int screenWidth) => screenWidth % ExactPageWidth == 0 ? ExactPageWidth : OtherPageWidth;
}
