using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A quick fighter with three swings, picked at random each time ("Attack1" to "Attack3").</summary>
public class CaptainClown : Player
{
    private const float WindUpSeconds = 0.1f;

    /// <summary>The attack style last chosen: 1, 2 or 3. The same style may come twice in a row.</summary>
    [NonCopied] public int attackStyles = 1;

    private static readonly string[] AttackTriggers = { "Attack1", "Attack2", "Attack3" };

    protected override float OpenSwing()
    {
        attackStyles = Random.Range(1, 4);
        anim.SetTrigger(AttackTriggers[attackStyles - 1]);
        PlayEffect(actionSounds?.AttackSound);
        ShakeForAttack();
        return WindUpSeconds;
    }
}
