using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

public class BaldPirate : Player
{
    // The swing; what it hits is added with the attacks.
    public override IEnumerator Attack()
    {
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        yield return new WaitForSeconds(0.3f);
    }
}
