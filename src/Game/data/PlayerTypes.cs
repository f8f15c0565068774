namespace Buccaneer.Game;

/// <summary>Character numbers, as stored in "CurrentPlayer" and "PlayerUnlocks"; equal to the first four item types.</summary>
public enum PlayerTypes
{
    CaptainHook = 0,
    BaldPirate = 1,
    CaptainClown = 2,
    KingHuman = 3,
}
