using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A quick hammer blow that lands almost at once.</summary>
public class KingHuman : Player
{
    private const float WindUpSeconds = 0.1f;

    protected override float OpenSwing()
    {
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        ShakeForAttack();
        return WindUpSeconds;
    }
}
