/*
 * Fills the level dialog from the player's progress record and starts the level shown. ShowPopup
 * has to run first: it sets the name, index, record and targets that the two display methods and
 * PlayLevel read later. Labels and star colours are written before PopupSlide brings the panel in,
 * and PlayLevel saves the choice before it changes scene.
 */
using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The open level's dialog: its name, stars, last results against the targets, and play.</summary>
public class OpenLevelPopup : Behaviour
{
    /// <summary>Where the panel rests while hidden, above the screen.</summary>
    public static readonly Vector3 HiddenPlace = new(0, 345, 0);

    public SceneObject? dialogImg;
    public Label? displayLevel;
    public Image?[] stars = Array.Empty<Image?>();
    /// <summary>[0] chests, [1] enemies, [2] golden skulls, [3] golden coins.</summary>
    public Label?[] missions = new Label?[4];
    public Level? currentLevel;
    public string levelName = "";
    public Mission? defaultMission;
    public Mission? missionStatus;
    public int currentLevelIndex;
    public AudioClip? _touchBtn;

    public void ShowPopup(LevelIndex index)
    {
        PopupSlide.PlayTouch(_touchBtn);
        currentLevelIndex = (int)index;
        levelName = EnumNames.NameOf(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"{(int)index} is not a level");
        if (displayLevel is not null) displayLevel.Text = levelName;
        currentLevel = GameProgressManager.Instance.GetLevelStatus(levelName);
        defaultMission = LevelDefinition.GetMissions(index);
        missionStatus = currentLevel.LevelMission;
        DisplayMissionStatus();
        DisplayStars();
        PopupSlide.In(SceneObject, dialogImg);
    }

    public void HidePopup()
    {
        PopupSlide.PlayTouch(_touchBtn);
        PopupSlide.Out(SceneObject, dialogImg, HiddenPlace);
    }

    public void PlayLevel()
    {
        PopupSlide.PlayTouch(_touchBtn);
        var users = UserDataManager.Instance;
        // The map reads "CurrentLevel" for its marker and its opening page, so starting level 2
        // here makes level 2 the current spot, even if later ones are open.
        users.UpdateValueInt("CurrentLevel", currentLevelIndex, UpdateTypes.Equal);
        users.SaveUserData();
        // The level's name doubles as its scene's name; without a transition manager the scene
        // loads directly.
        if (SceneTransitionManager.Instance is { } transition) transition.OpenSceneByName(levelName);
        else World.Scenes.LoadScene(levelName);
    }

    internal void DisplayMissionStatus()
    {
        // A new Mission stands in for a missing record or target, so the lines below need no null
        // checks.
        var done = missionStatus ?? new Mission();
        var target = defaultMission ?? new Mission();
        Set(0, Ratio(done.Chest, target.Chest));
        Set(1, Ratio(done.Enemy, target.Enemy));
        Set(2, Ratio(done.Skull, target.Skull));
        // Coins have no target: only the count of the last win.
        Set(3, "+" + done.Coin.ToString(CultureInfo.InvariantCulture));
    }

    internal void DisplayStars()
    {
        int earned = currentLevel?.LevelStars ?? 0;
        // Both colours are written since the dialog is reused: with 2 stars earned, indexes 0 and
        // 1 turn white and index 2 black.
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } star) star.Color = i <= earned - 1 ? Color.White : Color.Black;
    }

    private static string Ratio(int done, int target) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, target);

    private void Set(int i, string text)
    {
        if (i < missions.Length && missions[i] is { } label) label.Text = text;
    }
}
