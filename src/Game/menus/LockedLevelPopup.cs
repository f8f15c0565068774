using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The short dialog for a tapped spot whose level is still locked.</summary>
public class LockedLevelPopup : Behaviour
{
    public static readonly Vector3 HiddenPlace = new(0, 265, 0);

    public SceneObject? dialogImg;
    public AudioClip? _touchBtn;

    public void ShowPopup()
    {
        PopupSlide.PlayTouch(_touchBtn);
        PopupSlide.In(SceneObject, dialogImg);
    }

    public void HidePopup()
    {
        PopupSlide.PlayTouch(_touchBtn);
        PopupSlide.Out(SceneObject, dialogImg, HiddenPlace);
    }
}
