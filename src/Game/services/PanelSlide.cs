using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The slide every dialog panel makes: an exponential ease-out to a place after a short delay.
/// Each dialog keeps its own duration, delay and places.
/// </summary>
public static class PanelSlide
{
    /// <summary>
    /// Starts the slide. A new slide replaces one still running on the same panel, so a slide-out
    /// that was overtaken does not hide the dialog after it was shown again.
    /// </summary>
    public static Tween Move(Transform panel, Vector3 to, float seconds, float delaySeconds)
    {
        panel.World.Tweens.CancelAll(panel);
        return panel.World.Tweens.MoveLocal(panel, to, seconds).SetDelay(delaySeconds).SetEase(Ease.OutExpo);
    }
}
