using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Walks between two patrol points and hurts the player inside its attack circle. A blow knocks it
/// back and stuns it for <see cref="Enemy.knockbackDuration"/>; afterwards it walks on towards the
/// point on the side it was knocked to. It never chases the player.
/// </summary>
public class RunningEnemy : Enemy
{
    /// <summary>Nearer than this to its point, the enemy turns round.</summary>
    public const float TurnDistance = 0.2f;

    /// <summary>Declared for the level design; no rule uses it.</summary>
    public enum State
    {
        Running = 0,
        Idle = 1,
        Hit = 2,
    }

    public Transform?[] points = new Transform?[2];
    public int currentPoint;
    public bool isRunning;
    public bool isAngry;

    public override void Awake()
    {
        healthbar?.InitializeHealth(maxHealth);
        FetchParts();
        isRunning = true;
    }

    public override void Start() => anim.SetTrigger(enableRunning ? "Run" : "Idle");

    public override void Update()
    {
        // The attack comes first and runs in every state, stunned or standing included.
        AttackFirstInReach();
        if (!isRunning || !enableRunning) return;

        var target = points[currentPoint]!.Position;
        var p = Transform.Position;
        var next = MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), speed * Time.DeltaTime);
        Transform.Position = new Vector3(next, 0);

        if (Vector2.Distance(next, new Vector2(target.X, target.Y)) < TurnDistance)
        {
            sr.FlipX = currentPoint == 0;
            currentPoint = currentPoint == 0 ? 1 : 0;
        }
        if (optimizer is not null) optimizer.Position = Transform.Position;
    }

    /// <summary>A step of at most <paramref name="maxStep"/> towards <paramref name="to"/>, landing on it when nearer.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }

    public override IEnumerator GetHit(int damage, float playerScaleX)
    {
        if (isDead) yield break;
        ShowHitFeedback(damage);
        isRunning = false;
        anim.SetTrigger("Hit");

        if (playerScaleX < 0)
        {
            rb.AddImpulse(new Vector2(-knockbackForce, 0));
            rb.AddImpulse(new Vector2(0, 2 * knockbackForce));
            sr.FlipX = true;
            currentPoint = 0;
        }
        else
        {
            sr.FlipX = false;
            rb.AddImpulse(new Vector2(knockbackForce, 0));
            rb.AddImpulse(new Vector2(0, 2 * knockbackForce));
            currentPoint = 1;
        }

        currentHealth -= damage;
        healthbar?.UpdateHealth(damage, UpdateTypes.Decrease);
        if (currentHealth <= 0)
        {
            enableRunning = false;
            isDead = true;
            StartDying();
            yield break;
        }

        yield return WaitForSeconds.Of(knockbackDuration);

        // The attack runs this on the player, so the enemy may have gone during the stun.
        if (!IsAlive) yield break;
        rb.Velocity = Vector2.Zero;
        sr.FlipX = currentPoint != 0 || !enableRunning;
        anim.SetTrigger(enableRunning ? "Run" : "Idle");
        isRunning = true;
    }
}
