using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Opens the level dialog of a tapped spot, or the locked dialog when the level is closed.</summary>
public class MapPopups : Behaviour
{
    public SceneObject? openLevelPopup;
    public SceneObject? lockedLevelPopup;
    public SceneObject? lockedIslandPopup;
    public LevelIndex lIndex;
    public string levelName = "";
    public Level? currentLevel;

    public override void Awake()
    {
        openLevelPopup?.SetActive(false);
        lockedLevelPopup?.SetActive(false);
        lockedIslandPopup?.SetActive(false);
    }

    /// <summary>Bound to a spot's button with the level's number (1 to 10).</summary>
    public void ShowLevel(int index)
    {
        lIndex = (LevelIndex)index;
        levelName = EnumNames.NameOf(lIndex) ?? throw new ArgumentOutOfRangeException(nameof(index), $"{index} is not a level");
        currentLevel = GameProgressManager.Instance.GetLevelStatus(levelName);
        if (currentLevel.LevelStatus) openLevelPopup?.GetComponent<OpenLevelPopup>()?.ShowPopup(lIndex);
        else ShowLockedLevelPopup();
    }

    /// <summary>The locked dialog, worded for the level last tapped (<see cref="lIndex"/>).</summary>
    public void ShowLockedLevelPopup() => lockedLevelPopup?.GetComponent<LockedLevelPopup>()?.ShowFor(lIndex);

    /// <summary>
    /// For the map's locked-island control. Stored button calls skip objects that are inactive,
    /// and the dialog's root is inactive until shown, so the control calls it through here.
    /// </summary>
    public void ShowLockedIslandPopup() => lockedIslandPopup?.GetComponent<LockedIslandPopup>()?.ShowPopup();
}
