using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A heavy swing: the shake comes first, as the blow is drawn back.</summary>
public class BaldPirate : Player
{
    private const float WindUpSeconds = 0.3f;

    public override IEnumerator Attack()
    {
        ShakeForAttack();
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        yield return WaitForSeconds.Of(WindUpSeconds);
        HitInReach();
    }
}
