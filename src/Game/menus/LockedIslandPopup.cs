using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Tells that an island is still locked; the stars it needs are written in the scene.</summary>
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
