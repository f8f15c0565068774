using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Hops on the spot without pause: on every frame it stands on ground and is not rising, it jumps
/// again. Hurts the player inside its attack circle; a blow neither pushes nor stuns it.
/// </summary>
public class JumpingEnemy : Enemy
{
    public enum State
    {
        Jump = 0,
        Fall = 1,
    }

    public State currentState;

    public override void Start()
    {
        FetchParts();
        healthbar?.InitializeHealth(maxHealth);
    }

    public override void Update()
    {
        AttackFirstInReach();
        if (isGrounded() && rb.Velocity.Y <= 0)
        {
            anim.SetTrigger("Jump");
            rb.Velocity = new Vector2(rb.Velocity.X, jumpForce);
            currentState = State.Fall;
        }
        else anim.SetTrigger("Fall");
    }

    public override IEnumerator GetHit(int damage, float playerScaleX)
    {
        if (isDead) yield break;
        ShowHitFeedback(damage);
        anim.SetTrigger("Hit");
        currentHealth -= damage;
        healthbar?.UpdateHealth(damage, UpdateTypes.Decrease);
        if (currentHealth <= 0)
        {
            isDead = true;
            StartDying();
        }
        yield return WaitForSeconds.Of(knockbackDuration);
    }
}
