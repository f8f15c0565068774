using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The starting pirate: a slow hook swing that does not shake the screen.</summary>
public class CaptainHook : Player
{
    private const float WindUpSeconds = 0.3f;

    protected override float OpenSwing()
    {
        anim.SetTrigger("Attack");
        PlayEffect(actionSounds?.AttackSound);
        return WindUpSeconds;
    }
}
