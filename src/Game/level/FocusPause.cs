using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A level pauses itself when its window loses focus (an alt-tab must not cost a life).</summary>
public static class FocusPause
{
    public static void WindowLostFocus(World world)
    {
        if (!OptionsStore.Current(world).PauseOnFocusLoss) return;
        if (LevelStatusManager.Instance is not { } status) return;
        // Already frozen (paused, won or lost): nothing to do.
        if (world.Time.TimeScale == 0 || status.pausedPopup is { ActiveSelf: true }) return;
        status.ShowPausedPopUp();
    }
}
