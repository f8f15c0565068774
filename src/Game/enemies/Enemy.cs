using System.Collections;
using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// What the two kinds of enemy share: tuning, scene references, dying, the ground test, the
/// damage number and sleeping outside the camera's area. Each kind defines how it takes a hit.
/// </summary>
public abstract class Enemy : Behaviour
{
    /// <summary>How long a dead enemy stays before its wrapper (and health bar) goes.</summary>
    public const float DeathRemovalSeconds = 1.5f;

    /// <summary>How far below its collider an enemy looks for ground.</summary>
    public const float GroundProbeDistance = 0.1f;

    public const float FloatingTextOffsetX = 1.5f;
    public const float HitShakeDuration = 0.2f;
    public const float HitShakeForce = 0.1f;

    protected static readonly Color DamageColor = new(1, 0, 0, 1);

    // Health
    public int maxHealth;
    public int currentHealth;
    public HealthbarBehavior? healthbar;

    // Movement
    public float speed;
    public int jumpForce;

    // Layers
    public LayerMask groundLayer;
    public LayerMask attackLayer;

    // Attacking
    public float attackRange;
    public int strength;
    public float knockbackDuration;
    public float knockbackForce;
    public Transform? attackPoint;

    // Others
    public SceneObject? enemyWrapper;
    public SceneObject? FloatingTextTemplate;
    public Transform? optimizer;
    public bool isDead;

    // Status
    public ParticleEmitter? deadExplosion;
    public bool enableRunning = true;
    /// <summary>Played when the enemy dies (on the sound service's effect source).</summary>
    public AudioClip? dieSound;
    [NonCopied] public Animator anim = null!;
    [NonCopied] public RigidBody rb = null!;
    [NonCopied] public SpriteRenderer sr = null!;
    [NonCopied] public BoxCollider coll = null!;

    /// <summary>Set from the first step of <see cref="Die"/> on.</summary>
    [NonCopied] private bool _dying;
    public bool IsDying => _dying;

    /// <summary>Takes a hit of <paramref name="damage"/> from a player whose horizontal scale is <paramref name="playerScaleX"/>.</summary>
    public abstract IEnumerator GetHit(int damage, float playerScaleX);

    /// <summary>Fetches the enemy's animator, body, sprite and collider; the subclasses call it at the moment they need them.</summary>
    protected void FetchParts()
    {
        anim = Require<Animator>();
        rb = Require<RigidBody>();
        sr = Require<SpriteRenderer>();
        coll = Require<BoxCollider>();
    }

    private T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"enemy '{Name}' needs a {typeof(T).Name} on its own object");

    public IEnumerator Die() => new Dying(this);

    /// <summary>Starts <see cref="Die"/> on this enemy, from a kept sequence: a death makes no garbage.</summary>
    public void StartDying() => StartSequence(_deaths.Take());

    // Made with the enemy (a load or a spawn), so the blow that kills it makes no garbage.
    [NonCopied] private readonly SequencePool<Dying> _deaths;

    // Looked up with the enemy: a wait's first use makes it.
    [NonCopied] private readonly WaitForSeconds _deathWait = WaitForSeconds.Of(DeathRemovalSeconds);

    protected Enemy()
    {
        _deaths = new SequencePool<Dying>(() => new Dying(this));
        // Its death and the hit that caused it run at once.
        KeepRoomForSequences(2);
    }

    internal sealed class Dying(Enemy enemy) : Sequence
    {
        protected override object? Next(int step)
        {
            if (step == 0) return enemy.BeginDeath();
            enemy.World.Destroy(enemy.enemyWrapper);
            return End;
        }
    }

    private WaitForSeconds BeginDeath()
    {
        _dying = true;
        attackRange = 0;
        coll.Enabled = false;
        HideHealthbar();
        rb.BodyType = BodyType.Dynamic;
        MissionManager.Instance?.UpdateMission(MissionTypes.Enemy);
        deadExplosion?.Play();
        SoundManager.Instance?.PlaySound(dieSound);
        // Also handed to the engine: if the enemy is put to sleep before the wait ends (its visibility
        // switch goes off screen), this sequence ends with it, but the wrapper must still go.
        World.Destroy(enemyWrapper, DeathRemovalSeconds);
        return _deathWait;
    }

    /// <summary>
    /// An empty bar over a falling body reads as a live enemy: the bar goes with the killing blow,
    /// with the frame it sits in when it has one of its own.
    /// </summary>
    private void HideHealthbar()
    {
        if (healthbar is null) return;
        var holder = healthbar.Transform.Parent;
        (holder is not null && holder != Transform ? holder.SceneObject : healthbar.SceneObject).SetActive(false);
    }

    /// <summary>Whether ground lies within <see cref="GroundProbeDistance"/> below the collider's box.</summary>
    public bool isGrounded()
    {
        // A switched-off collider has no box to stand on: a dead enemy falls through the floor.
        if (!coll.Enabled) return false;
        var b = coll.Bounds;
        return World.Physics2D().BoxCast(b.Center, b.Size, -Vector2.UnitY, GroundProbeDistance, groundLayer) is not null;
    }

    public int GetStrength() => strength;

    public void ShowFloatingText(string text, Color color, IconTypes iType) =>
        FloatingText.Show(World, FloatingTextTemplate, Transform.Position, FloatingTextOffsetX, text, color, iType);

    public void CreateDeadExplosion() => deadExplosion?.Play();

    /// <summary>The red "-{damage}" above the enemy and the screen shake every hit starts with.</summary>
    protected void ShowHitFeedback(int damage)
    {
        ShowFloatingText(string.Format(CultureInfo.InvariantCulture, "-{0}", damage), DamageColor, IconTypes.NoIcon);
        ScreenShakeManager.Instance?.StartShake(HitShakeDuration, HitShakeForce);
    }

    /// <summary>
    /// Hurts the first collider of the attack circle if it is a player who can be hurt. The hit runs
    /// on the player, so it ends normally even if this enemy is removed meanwhile.
    /// </summary>
    protected void AttackFirstInReach()
    {
        if (attackPoint is null) return;
        var p = attackPoint.Position;
        // The physics world's shared list, read before the hit: an enemy near the player searches every frame.
        var physics = World.Physics2D();
        var found = physics.SharedResults;
        if (physics.OverlapCircleAll(new Vector2(p.X, p.Y), attackRange, attackLayer, found) == 0) return;
        var player = found[0].GetComponent<Player>();
        if (player is null || player.Invincible()) return;
        player.TakeHit(strength);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("MainCamera")) SceneObject.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        // Switching the collider off at death ends the camera contact too; a dying enemy must stay
        // awake to fall, explode and be removed.
        if (_dying) return;
        if (other.CompareTag("MainCamera")) SceneObject.SetActive(false);
    }
}
