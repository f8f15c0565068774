namespace Buccaneer.Game;

/// <summary>
/// A level's four mission numbers: targets in the mission table, achieved counts in the
/// level progress store. Coin has no target (always 0 there).
/// </summary>
[Serializable]
public class Mission
{
    public int Chest { get; set; }
    public int Enemy { get; set; }
    public int Skull { get; set; }
    public int Coin { get; set; }

    public Mission() { }

    public Mission(int chest, int enemy, int skull, int coin)
    {
        Chest = chest;
        Enemy = enemy;
        Skull = skull;
        Coin = coin;
    }
}
