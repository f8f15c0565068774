using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The victory dialog: the run's stars and results, then leave the level.</summary>
public class GameVictoryPopup : Behaviour
{
    public AudioClip? _touchBtn;
    public SceneObject? victoryDialog;
    public Label? chestValue;
    public Label? enemyValue;
    public Label? coinValue;
    public Label? skullValue;
    /// <summary>The three star icons; their unlit colour is the scene's.</summary>
    public Image?[] stars = new Image?[3];
    /// <summary>Rung once per earned star as the stars light up (optional).</summary>
    public AudioClip? starSound;

    /// <summary>Real seconds between the stars lighting up: the dialog freezes the game clock.</summary>
    private const float StarInterval = 0.3f;

    public void ShowPopUp()
    {
        SceneObject.SetActive(true);
        if (MissionManager.Instance is { } missions)
        {
            var status = missions.GetMissionStatus();
            int rating = missions.GetMissionStars();
            for (int i = 0; i < rating && i < stars.Length; i++)
                if (stars[i] is { } star) star.color = Color.White;
            if (starSound is not null && rating > 0) StartCoroutine(RingStars(Math.Min(rating, stars.Length)));
            OutcomeDialog.SetText(chestValue, status[0]);
            OutcomeDialog.SetText(enemyValue, status[1]);
            OutcomeDialog.SetText(skullValue, status[2]);
            OutcomeDialog.SetText(coinValue, "+" + status[3]);
        }
        OutcomeDialog.SlideIn(World, victoryDialog);
    }

    private System.Collections.IEnumerator RingStars(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return WaitForUnscaledSeconds.Of(StarInterval);
            SoundManager.Instance?.PlaySound(starSound);
        }
    }

    public void GoToScene(int sceneIndex)
    {
        OutcomeDialog.Leave(World, _touchBtn);
        OutcomeDialog.OpenScene(World, sceneIndex);
    }
}
