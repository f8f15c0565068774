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

    public void ShowPopUp()
    {
        SceneObject.SetActive(true);
        if (MissionManager.Instance is { } missions)
        {
            var status = missions.GetMissionStatus();
            OutcomeDialog.SetText(chestValue, status[0]);
            OutcomeDialog.SetText(enemyValue, status[1]);
            OutcomeDialog.SetText(skullValue, status[2]);
            OutcomeDialog.SetText(coinValue, status[3]);
        }
        OutcomeDialog.SlideIn(World, gameOverDialog);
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
