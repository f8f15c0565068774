using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Holds the level's game-over, victory and pause dialogs and is what the player's sequences and
/// the pause button call. The latest manager made is <see cref="Instance"/>.
/// </summary>
public class LevelStatusManager : Behaviour
{
    private static readonly SingleInstance<LevelStatusManager> Single = new(InstancePolicy.LatestWins);

    public AudioClip? _touchBtn;
    public SceneObject? pausedPopup;
    public SceneObject? gameOverPopup;
    public SceneObject? victoryPopup;

    /// <summary>The manager of the running level; empty once its object is gone.</summary>
    public static LevelStatusManager? Instance => Single.Current;

    public override void Awake()
    {
        Single.Claim(this);
        gameOverPopup?.GetComponent<GameOverPopUp>()?.Prepare();
        victoryPopup?.GetComponent<GameVictoryPopup>()?.Prepare();
        pausedPopup?.SetActive(false);
        gameOverPopup?.SetActive(false);
        victoryPopup?.SetActive(false);
    }

    public void ShowGameOverPopUp()
    {
        if (Leaving) return;
        gameOverPopup?.GetComponent<GameOverPopUp>()?.ShowPopUp();
    }

    public void ShowVictoryPopUp()
    {
        if (Leaving) return;
        victoryPopup?.GetComponent<GameVictoryPopup>()?.ShowPopUp();
    }

    // Once the level fades out (the pause dialog's Replay or Home) no dialog may come up and
    // freeze the game over the fade: the run is being left, and the victory is saved already.
    private static bool Leaving => SceneTransitionManager.Instance is { IsLeaving: true };

    /// <summary>Bound to the pause button (and through it to Escape and the gamepad's start button).</summary>
    public void ShowPausedPopUp()
    {
        // With an outcome dialog up the level is over: pausing and resuming would thaw the game behind it.
        if (gameOverPopup is { ActiveSelf: true } || victoryPopup is { ActiveSelf: true }) return;
        // A pause during the fade-out would freeze a level that is already being left.
        if (Leaving) return;
        SoundManager.Instance?.PlaySound(_touchBtn);
        Time.TimeScale = 0;
        pausedPopup?.SetActive(true);
    }
}
