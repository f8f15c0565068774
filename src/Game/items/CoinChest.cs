using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Opens for good: counts for the chest mission, throws off its padlock towards where the player
/// faced and spits out three to eight of its coins, one every 0.1 s after 0.2 s. The open chest
/// no longer stands in anyone's way.
/// </summary>
public class CoinChest : Box
{
    public const float PadlockUpImpulse = 7f;
    public const float PadlockSideImpulse = 5f;
    public const float FirstCoinDelaySeconds = 0.2f;
    public const float CoinDelaySeconds = 0.1f;
    public const int MinCoins = 3;
    public const int MaxCoins = 8;

    /// <summary>An open chest moves to this layer, which neither the player nor the enemies collide with.</summary>
    public const string OpenLayerName = "OpenChest";

    public ItemTypes itemType;
    public SceneObject? coinTemplates;
    public RigidBody? padLock;
    public RigidBody?[] coins = Array.Empty<RigidBody?>();
    public SceneObject? coinWrapper;

    public override void Awake()
    {
        anim = Require<Animator>();
        rb = Require<RigidBody>();
        col = Require<BoxCollider>();
        padLock?.SceneObject.SetActive(false);
        foreach (var coin in coins) coin?.SceneObject.SetActive(false);
    }

    public override IEnumerator OpenBox() => new Opening(this);

    // A chest opens once; its sequence is kept so the opening makes no garbage.
    [NonCopied] private Opening? _opening;

    protected override void Open()
    {
        _opening ??= new Opening(this);
        if (!_opening.IsRunning) StartSequence(_opening);
    }

    /// <summary>The padlock off, then the coins one by one; those past the count stay in the chest for good.</summary>
    internal sealed class Opening(CoinChest chest) : Sequence
    {
        // Looked up as the sequence is made: a wait's first use makes it.
        private readonly WaitForSeconds _coinWait = WaitForSeconds.Of(CoinDelaySeconds);

        private int _coin;

        protected override object? Next(int step)
        {
            if (step == 0)
            {
                _coin = 0;
                return chest.Unlock();
            }
            var coins = chest.coins;
            while (_coin < coins.Length)
            {
                int i = _coin++;
                var coin = coins[i];
                if (coin is null) continue;
                if (i < chest.numberOfItem)
                {
                    Throw(coin, i);
                    return _coinWait;
                }
                // Left in the chest for good: without its body it never moves again.
                chest.World.Destroy(coin);
            }
            return End;
        }

        private static void Throw(RigidBody coin, int i)
        {
            coin.SceneObject.SetActive(true);
            coin.BodyType = BodyType.Dynamic;
            float push = 3 + 0.2f * i;
            coin.AddImpulse(new Vector2(i % 2 == 0 ? -push : push, 0));
            coin.AddImpulse(new Vector2(0, push));
        }
    }

    private WaitForSeconds Unlock()
    {
        MissionManager.Instance?.UpdateMission(MissionTypes.Chest);
        rb.BodyType = BodyType.Static;
        // Emptied, the chest is scenery: nobody has to jump it any more.
        int open = World.Service<LayerSettings>().NameToLayer(OpenLayerName);
        if (open >= 0) SceneObject.Layer = open;

        if (padLock is not null)
        {
            padLock.SceneObject.SetActive(true);
            padLock.BodyType = BodyType.Dynamic;
            padLock.AddImpulse(new Vector2(0, PadlockUpImpulse));
            padLock.AddImpulse(new Vector2(playerDirection > 0 ? PadlockSideImpulse : -PadlockSideImpulse, 0));
        }

        numberOfItem = Random.Range(MinCoins, MaxCoins + 1);
        return WaitForSeconds.Of(FirstCoinDelaySeconds);
    }
}
