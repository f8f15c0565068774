using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The slide both shop dialogs make: in to the centre, out above the screen, 0.2 s after 0.1 s.</summary>
internal static class DialogSlide
{
    public const float Seconds = 0.2f;
    public const float DelaySeconds = 0.1f;
    public static readonly Vector3 Shown = Vector3.Zero;
    public static readonly Vector3 Hidden = new(0, 260, 0);

    public static Tween? To(World world, SceneObject? panel, Vector3 place)
    {
        if (panel is null) return null;
        return PanelSlide.Move(panel.Transform, place, Seconds, DelaySeconds);
    }

    /// <summary>Slides out, then runs <paramref name="done"/> (at once when there is no panel).</summary>
    public static void Out(World world, SceneObject? panel, Action done)
    {
        var tween = To(world, panel, Hidden);
        if (tween is null) done();
        else tween.OnComplete(done);
    }

    public static void SetPicture(SceneObject? panel, Sprite? picture)
    {
        var image = panel?.GetComponent<Image>();
        if (image is not null) image.sprite = picture;
    }
}
