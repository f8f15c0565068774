using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The game-over dialog: the run's results, then replay the level or leave it.</summary>
public class GameOverPopUp : Behaviour
{
    public SceneObject? gameOverDialog;
    public Label? chestValue;
    public Label? enemyValue;
    public Label? coinValue;
    public Label? skullValue;
    public AudioClip? _touchBtn;

    // Made with the level (the dialog waits switched off): the frame that brings it up makes no garbage.
    [NonCopied] private Tween? _slide;

    /// <summary>Makes what showing the dialog needs; the level's status manager calls it as the level loads.</summary>
    public void Prepare() => _slide ??= OutcomeDialog.MakeSlideIn(World, gameOverDialog);

    public void ShowPopUp()
    {
        SceneObject.SetActive(true);
        if (MissionManager.Instance is { } missions)
        {
            OutcomeDialog.SetText(chestValue, missions.StatusText(0));
            OutcomeDialog.SetText(enemyValue, missions.StatusText(1));
            OutcomeDialog.SetText(skullValue, missions.StatusText(2));
            OutcomeDialog.SetText(coinValue, missions.StatusText(3));
        }
        OutcomeDialog.SlideIn(World, _slide ??= OutcomeDialog.MakeSlideIn(World, gameOverDialog));
    }

    /// <summary>Bound to the buttons that leave the level; the number is the button's scene.</summary>
    public void GoToScene(int sceneIndex)
    {
        OutcomeDialog.Leave(World, _touchBtn);
        OutcomeDialog.OpenScene(World, sceneIndex);
    }

    /// <summary>Straight back into the level, with no fade.</summary>
    public void Replay()
    {
        OutcomeDialog.Leave(World, _touchBtn);
        World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
    }
}
