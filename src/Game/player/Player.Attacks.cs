using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

// What the four characters' attacks share: the opening shake and the blow itself.
public abstract partial class Player
{
    private const float AttackShakeDuration = 0.1f;
    private const float AttackShakeForce = 0.05f;

    [NonCopied] private readonly List<Collider> _inReach = new();

    /// <summary>
    /// The opening of the character's swing (its animation, sound and shake), at the press; returns
    /// the wind-up in seconds, after which the blow lands (<see cref="HitInReach"/>).
    /// </summary>
    protected abstract float OpenSwing();

    /// <summary>An attack: the opening, the wind-up, the blow.</summary>
    internal sealed class Swing(Player player) : Sequence
    {
        protected override object? Next(int step)
        {
            switch (step)
            {
                case 0: return WaitForSeconds.Of(player.OpenSwing());
                default: player.HitInReach(); return End;
            }
        }
    }

    /// <summary>The small shake three of the characters open their swing with.</summary>
    protected static void ShakeForAttack() => ScreenShakeManager.Instance?.StartShake(AttackShakeDuration, AttackShakeForce);

    /// <summary>
    /// The blow, read at the moment it lands: the attack point where the character now faces, the
    /// targets now in reach and the present strength (a potion drunk during the wind-up counts).
    /// Every collider found gets a hit sound, so an enemy with two colliders is hit twice.
    /// </summary>
    protected void HitInReach()
    {
        // Kept: nothing a hit starts searches this list again.
        var p = (attackPoint ?? Transform).Position;
        var found = _inReach;
        World.Physics2D().OverlapCircleAll(new Vector2(p.X, p.Y), attackRange, attackLayers, found);
        var facing = Transform.LocalScale.X;
        foreach (var collider in found)
        {
            PlayEffect(actionSounds?.EnemyHitSound);
            var target = collider.SceneObject;
            if (target.GetComponent<Enemy>() is { } enemy) StartCoroutine(enemy.GetHit(strength, facing));
            else if (target.GetComponent<Box>() is { } box) StartCoroutine(box.GetHit(strength, facing));
        }
    }
}
