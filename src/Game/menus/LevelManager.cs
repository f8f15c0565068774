using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// One level spot on the map: lock, completed medal, stars and the pirate marker, decided once
/// when the map is built from "CurrentLevel" and the spot's progress record.
/// </summary>
public class LevelManager : Behaviour
{
    public Image? locked;
    public Image? completed;
    /// <summary>Three star images, set in the scene with the look of an unearned star.</summary>
    public Image?[] stars = new Image?[3];
    public LevelIndex levelNumber = LevelIndex.Level1;
    /// <summary>The marker that shows the chosen pirate when this is the current level.</summary>
    public SceneObject? playerGenerator;
    public string levelName = "";
    public int currentLevel;
    public Level? level;

    public override void Awake()
    {
        currentLevel = (int)UserDataManager.Instance.GetValue("CurrentLevel");
        levelName = EnumNames.NameOf(levelNumber) ?? throw new InvalidOperationException($"{Name}: {(int)levelNumber} is not a level");
        level = GameProgressManager.Instance.GetLevelStatus(levelName);
        // A locked spot still says which level it is: the number sits on its padlock.
        if (locked?.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } lockNumber)
            lockNumber.Text = ((int)levelNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);

        if ((int)levelNumber == currentLevel)
        {
            playerGenerator?.SetActive(true);
            // Keyboard and gamepad players start on the level they are to play next.
            if (GetComponent<Button>() is not null && GetComponent<FocusFirst>() is null) SceneObject.AddComponent<FocusFirst>();
            // The last level that can open stays current after it is won, so it shows its result too.
            if (levelNumber == LevelIndex.Level5 && level.LevelStars != 0)
            {
                Hide(locked);
                WhitenEarnedStars(level.LevelStars);
                return;
            }
            Hide(locked);
            Hide(completed);
            HideStars();
            return;
        }

        playerGenerator?.SetActive(false);
        if (level.LevelStatus)
        {
            Hide(locked);
            WhitenEarnedStars(level.LevelStars);
        }
        else
        {
            Hide(completed);
            HideStars();
        }
    }

    /// <summary>Deactivates the three star objects.</summary>
    public void HideStars()
    {
        for (int i = 0; i < 3; i++) Hide(stars[i]);
    }

    private void WhitenEarnedStars(int earned)
    {
        // A save edited by hand may claim more stars than a spot can show.
        int n = Math.Min(earned, stars.Length);
        for (int i = 0; i < n; i++)
            if (stars[i] is { } star) star.Color = Color.White;
    }

    private static void Hide(Component? c) => c?.SceneObject.SetActive(false);
}
