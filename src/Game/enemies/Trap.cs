using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A fixed hazard. Every frame it searches its damage area: a player found there is hurt by
/// <see cref="damage"/> (the player's own hit sequence ignores it while invincible), an enemy found
/// there dies at once. The kinds differ in the area searched and in what else they do.
/// </summary>
public abstract class Trap : Behaviour
{
    public int speed;
    public int damage;
    public Transform? attackPoint;
    public float attackRange;
    public LayerMask attackLayers;
    /// <summary>Played when the trap hurts a player who could be hurt.</summary>
    public AudioClip? hitSound;

    /// <summary>Fills <paramref name="found"/> with the colliders on <see cref="attackLayers"/> inside the trap's damage area.</summary>
    protected abstract void FindInDamageArea(List<Collider> found);

    protected Vector2 AttackCentre()
    {
        var p = (attackPoint ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    protected void FindInCircle(List<Collider> found) => World.Physics2D().OverlapCircleAll(AttackCentre(), attackRange, attackLayers, found);

    /// <summary>Hurts every player and kills every enemy in the damage area, in the order found.</summary>
    protected void DamageStep()
    {
        // The physics world's shared list, copied at once: a trap searching every frame makes no garbage.
        var found = World.Physics2D().SharedResults;
        FindInDamageArea(found);
        if (found.Count == 0) return;
        // A hit may start another search of this trap; the copy keeps this one's list intact
        // (pooled: a trap touching the player does this every frame).
        int count = found.Count;
        var copy = System.Buffers.ArrayPool<Collider>.Shared.Rent(count);
        found.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                var player = c.GetComponent<Player>();
                if (player is not null)
                {
                    if (!player.Invincible()) SoundManager.Instance?.PlaySound(hitSound);
                    // Run on the player: the hit must end normally whatever happens to the trap.
                    player.TakeHit(damage);
                }
                var enemy = c.GetComponent<Enemy>();
                enemy?.StartDying();
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Collider>.Shared.Return(copy);
        }
    }
}
