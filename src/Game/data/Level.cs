namespace Buccaneer.Game;

/// <summary>One level's progress: open or locked, stars and counts of its last won run.</summary>
[Serializable]
public class Level
{
    /// <summary>True while the level can be played.</summary>
    public bool LevelStatus { get; set; }

    /// <summary>Stars of the last won run, 1 to 3; 0 until the level is won.</summary>
    public int LevelStars { get; set; }

    /// <summary>Counts of the last won run. Never null, so readers need no check: a new level
    /// starts with a mission of zeros.</summary>
    public Mission LevelMission { get; set; } = new();

    public Level() { }

    public Level(bool levelStatus, int levelStars, Mission levelMission)
    {
        LevelStatus = levelStatus;
        LevelStars = levelStars;
        LevelMission = levelMission;
    }
}
