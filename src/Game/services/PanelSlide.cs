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

    /// <summary>A slide made once and run with <see cref="Run"/> each time (a dialog that comes up in play makes no garbage).</summary>
    public static Tween Make(Transform panel, Vector3 to, float seconds, float delaySeconds) =>
        panel.World.Tweens.MakeMoveLocal(panel, to, seconds).SetDelay(delaySeconds).SetEase(Ease.OutExpo);

    /// <summary>Starts a slide made by <see cref="Make"/>, replacing one still running on its panel as <see cref="Move"/> does.</summary>
    public static void Run(Tween slide)
    {
        var tweens = slide.Owner.World.Tweens;
        tweens.CancelAll(slide.Owner);
        tweens.Restart(slide);
    }
}
