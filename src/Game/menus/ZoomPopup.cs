using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The home menu's panel that shrinks away for the settings and grows back after them.</summary>
public class ZoomPopup : Behaviour
{
    public const float ZoomSeconds = 0.2f;
    public const float ZoomDelaySeconds = 0.1f;

    public SlideDownPopup? slideDownPopup;
    public SceneObject? dialogImg;
    /// <summary>The panel's full scale on x and y.</summary>
    public float scaleSize = 1f;

    /// <summary>Shrinks the panel to nothing, then hides it and slides the settings in.</summary>
    public void HidePopup()
    {
        if (dialogImg is null) { Shrunk(); return; }
        World.Tweens.CancelAll(dialogImg.Transform);
        World.Tweens.ScaleLocal(dialogImg.Transform, Vector3.Zero, ZoomSeconds)
            .SetDelay(ZoomDelaySeconds).SetEase(Ease.OutExpo).OnComplete(Shrunk);
    }

    /// <summary>Shows the panel and grows it back to its full scale.</summary>
    public void ShowPopup()
    {
        SceneObject.SetActive(true);
        if (dialogImg is null) return;
        World.Tweens.CancelAll(dialogImg.Transform);
        World.Tweens.ScaleLocal(dialogImg.Transform, new Vector3(scaleSize, scaleSize, 1), ZoomSeconds)
            .SetDelay(ZoomDelaySeconds).SetEase(Ease.OutExpo);
    }

    private void Shrunk()
    {
        SceneObject.SetActive(false);
        slideDownPopup?.ShowPopup();
    }
}
