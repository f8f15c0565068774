using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

public class KingHuman : Player
{
    // The swing; what it hits is added with the attacks.
    public override IEnumerator Attack()
    {
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        yield return new WaitForSeconds(0.1f);
    }
}
