using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

public class CaptainClown : Player
{
    /// <summary>The attack style last chosen: 1, 2 or 3.</summary>
    [NonCopied] public int attackStyles = 1;

    // The swing; what it hits is added with the attacks.
    public override IEnumerator Attack()
    {
        attackStyles = Random.Range(1, 4);
        anim.SetTrigger("Attack" + attackStyles);
        PlayEffect(actionSounds?.AttackSound);
        yield return new WaitForSeconds(0.1f);
    }
}
