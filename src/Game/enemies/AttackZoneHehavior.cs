using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A trigger area through which its attacker hurts the player who walks into it.</summary>
public class AttackZoneHehavior : Behaviour
{
    public SceneObject? attacker;
    public UnitTypes attackerUnitType;

    public override void OnTriggerEnter(Collider other)
    {
        if (attackerUnitType == UnitTypes.Enemey)
        {
            if (!other.CompareTag("Player")) return;
            Log.Diagnostic("Player Hit");
            var enemy = attacker?.GetComponent<Enemy>();
            var player = other.GetComponent<Player>();
            if (enemy is null || player is null) return;
            // Run on the player: the hit must end even if this zone or its enemy goes first.
            player.TakeHit(enemy.strength);
        }
        // A zone of the player's reaches nothing: the player's attacks find enemies by themselves.
    }
}
