using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Tells that an island is still locked: its levels are still to come. Its words are the scene's.</summary>
public class LockedIslandPopup : Behaviour
{
    public static readonly Vector3 HiddenPlace = new(0, 265, 0);

    public SceneObject? dialogImg;
    public Label? requiredStar;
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
