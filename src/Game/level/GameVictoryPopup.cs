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

    // The slide and the stars' sequence are made with the level (the dialog waits switched off):
    // the win's frame that brings the dialog up makes no garbage.
    [NonCopied] private Tween? _slide;
    [NonCopied] private RingStars? _ring;

    /// <summary>Makes what showing the dialog needs; the level's status manager calls it as the level loads.</summary>
    public void Prepare()
    {
        _slide ??= OutcomeDialog.MakeSlideIn(World, victoryDialog);
        if (_ring is not null) return;
        _ring = new RingStars(this);
        KeepRoomForSequences(1);
    }

    public void ShowPopUp()
    {
        SceneObject.SetActive(true);
        if (MissionManager.Instance is { } missions)
        {
            int rating = missions.GetMissionStars();
            for (int i = 0; i < rating && i < stars.Length; i++)
                if (stars[i] is { } star) star.color = Color.White;
            if (starSound is not null && rating > 0)
            {
                var ring = _ring is { IsRunning: false } kept ? kept : new RingStars(this);
                ring.Count = Math.Min(rating, stars.Length);
                StartSequence(ring);
            }
            OutcomeDialog.SetText(chestValue, missions.StatusText(0));
            OutcomeDialog.SetText(enemyValue, missions.StatusText(1));
            OutcomeDialog.SetText(skullValue, missions.StatusText(2));
            OutcomeDialog.SetText(coinValue, missions.CoinGainText);
        }
        OutcomeDialog.SlideIn(World, _slide ??= OutcomeDialog.MakeSlideIn(World, victoryDialog));
    }

    /// <summary>Rings once per earned star, a moment apart on real time.</summary>
    internal sealed class RingStars(GameVictoryPopup popup) : Sequence
    {
        private readonly WaitForUnscaledSeconds _interval = WaitForUnscaledSeconds.Of(StarInterval);
        public int Count;

        protected override object? Next(int step)
        {
            if (step > 0) SoundManager.Instance?.PlaySound(popup.starSound);
            return step < Count ? _interval : End;
        }
    }

    public void GoToScene(int sceneIndex)
    {
        OutcomeDialog.Leave(World, _touchBtn);
        OutcomeDialog.OpenScene(World, sceneIndex);
    }
}
