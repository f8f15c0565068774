using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The slide of the map's dialogs: in to the middle, out to a place above, both eased out.</summary>
internal static class PopupSlide
{
    public const float Seconds = 0.2f;
    public const float DelaySeconds = 0.1f;

    public static void PlayTouch(AudioClip? touch) => SoundManager.Instance?.PlaySound(touch);

    /// <summary>Activates the dialog and slides its panel to (0, 0, 0).</summary>
    public static void In(SceneObject root, SceneObject? panel)
    {
        root.SetActive(true);
        if (panel is null) return;
        Move(panel, Vector3.Zero);
    }

    /// <summary>Slides the panel up to <paramref name="hiddenPlace"/> and deactivates the dialog when it gets there.</summary>
    public static void Out(SceneObject root, SceneObject? panel, Vector3 hiddenPlace)
    {
        if (panel is null) { root.SetActive(false); return; }
        Move(panel, hiddenPlace).OnComplete(() => root.SetActive(false));
    }

    private static Tween Move(SceneObject panel, Vector3 to) => PanelSlide.Move(panel.Transform, to, Seconds, DelaySeconds);
}
