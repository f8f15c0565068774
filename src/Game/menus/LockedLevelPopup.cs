using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The short dialog for a tapped spot whose level is still locked. It tells the truth about the
/// level: one that winning can open says so, one past the last that opens says it is still to come.
/// </summary>
public class LockedLevelPopup : Behaviour
{
    public static readonly Vector3 HiddenPlace = new(0, 265, 0);

    public SceneObject? dialogImg;
    public AudioClip? _touchBtn;
    public Label? message;
    /// <summary>For a level that winning the one before opens.</summary>
    public string openedByWinText = "";
    /// <summary>For a level that nothing opens yet.</summary>
    public string comingText = "";

    /// <summary>Words the message for <paramref name="level"/>, then shows the dialog.</summary>
    public void ShowFor(LevelIndex level)
    {
        var text = LevelReach.CanOpen(level) ? openedByWinText : comingText;
        if (message is not null && text.Length > 0) message.Text = text;
        ShowPopup();
    }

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
