namespace Buccaneer.Game;

/// <summary>Level numbers. A value's name is the level's scene name and its progress key; there is no level 0.</summary>
public enum LevelIndex
{
    Level1 = 1,
    Level2 = 2,
    Level3 = 3,
    Level4 = 4,
    Level5 = 5,
    Level6 = 6,
    Level7 = 7,
    Level8 = 8,
    Level9 = 9,
    Level10 = 10,
}
