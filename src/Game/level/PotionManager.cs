// Minimal stand-in until the full version lands.
using Buccaneer.Engine;

namespace Buccaneer.Game;

public class PotionManager : Behaviour
{
    private static PotionManager? _instance;

    public static PotionManager? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        private set => _instance = value;
    }

    public override void Awake()
    {
        if (Instance is null) Instance = this;
    }

    /// <summary>Shows the player's present health on the stat label.</summary>
    public void ShowHealth() { }

    /// <summary>One more potion of the kind for the running level (a potion picked up).</summary>
    public void InscreaseQuantity(ItemTypes iType) { }
}
