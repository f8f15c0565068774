using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The settings button of a menu. The settings dialog is inactive until shown, and stored button
/// calls skip inactive objects, so the button reaches the dialog through this behaviour.
/// </summary>
public class SettingsButton : Behaviour
{
    public SlideDownPopup? slideDownPopup;
    /// <summary>Open the immediate variant instead of the animated one.</summary>
    public bool immediate;

    public void Open()
    {
        if (slideDownPopup is null) return;
        if (immediate) slideDownPopup.ShowPopupFixed();
        else slideDownPopup.HideZoomPopup();
    }
}
