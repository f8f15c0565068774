using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A heavy swing: the shake comes first, as the blow is drawn back.</summary>
public class BaldPirate : Player
{
    private const float WindUpSeconds = 0.3f;

    protected override float OpenSwing()
    {
        ShakeForAttack();
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        return WindUpSeconds;
    }
}
