using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The character the user steers. Each frame, in this order: refill jumps on the ground (with the
/// landing sound after a jump), dust while a direction is held, then, while input is enabled, the
/// run velocity, the running sound and the animation. "Jump" and "Attack" act at their report.
/// The first live player is <see cref="Instance"/>; a second one stays inert. Characters differ
/// only in their <see cref="Attack"/>.
/// </summary>
public abstract partial class Player : Behaviour
{
    /// <summary>What is written into the animator's "State".</summary>
    public enum State
    {
        Idle = 0,
        Running = 1,
        Jumping = 2,
        Falling = 3,
        Attacking = 4,
        Hit = 5,
        Dead = 6,
    }

    /// <summary>The ground is looked for this far below the collider, so jumps come back just before touching down.</summary>
    public const float GroundProbeDistance = 1.0f;

    /// <summary>How far the top of what the feet stand on may reach above them: the body sinks a little into it.</summary>
    public const float FootSinkTolerance = 0.1f;

    /// <summary>Vertical speed beyond which the character shows rising or falling.</summary>
    private const float AirborneSpeed = 0.1f;

    private static readonly SingleInstance<Player> Single = new(InstancePolicy.FirstWins);

    public PlayerHealthbar? healthbar;
    public int maxHealth = 30;
    public int currentHealth = 30;
    public int movingSpeed = 7;
    public float jumpForce = 20.0f;
    public int maxJumps = 2;
    public int jumpLeft;
    public float dirX;
    public float currentScaleX;
    public float currentScaleY;
    public LayerMask groundLayers;
    public LayerMask attackLayers;
    public int strength = 8;
    public float attackRate = 2.0f;
    public float attackRange = 0.5f;
    public float knockbackDuration = 0.5f;
    public Transform? attackPoint;
    public float knockbackForce = 5.0f;
    public float nextAttackTime;
    public ParticleEmitter? dust;
    public SceneObject? FloatingTextTemplate;
    public PlayerActionSound? actionSounds;
    public bool isInvincible;
    public bool inputEnable = true;
    public bool isDead;
    public bool isVictory;
    public bool isJump;
    [NonCopied] protected Dictionary<string, object>? _tempUserData;
    protected RigidBody rb = null!;
    protected Animator anim = null!;
    protected SpriteRenderer sr = null!;
    protected BoxCollider coll = null!;
    public State currentState = State.Idle;
    [NonCopied] protected PlayerControls? controls;

    /// <summary>Set on a player made while another was live: it takes no part in the game.</summary>
    [NonCopied] private bool _inert;

    /// <summary>The game stood frozen in the last frame (seen by this frame's input, which comes first).</summary>
    [NonCopied] private bool _frozenLastFrame;
    // Kept between frames: the ground test sweeps every physics step.
    [NonCopied] private readonly List<CastHit> _groundHits = new();
    // The swings a press starts, kept so an attack makes no garbage.
    [NonCopied] private SequencePool<Swing>? _swings;

    /// <summary>The player of the running level; empty once its object is destroyed.</summary>
    public static Player? Instance => Single.Current;

    /// <summary>True for a second player that was left out of the game.</summary>
    public bool IsInert => _inert;

    public RigidBody Body => rb;
    public PlayerControls? Controls => controls;

    /// <summary>The character's attack; started only by <see cref="GoAttack"/>.</summary>
    /// <summary>One attack, as a sequence of its own (the press starts a kept one: see <see cref="GoAttack"/>).</summary>
    public IEnumerator Attack() => new Swing(this);

    public override void Awake()
    {
        if (!Single.Claim(this))
        {
            _inert = true;
            return;
        }

        var sceneBar = FindFirst<PlayerHealthbar>();
        if (sceneBar is not null) healthbar = sceneBar;

        // The sequences of attacks and hits are made now, so the first of each in play makes no garbage.
        _swings = new SequencePool<Swing>(() => new Swing(this));
        _flashing = new SequencePool<Flashing>(() => new Flashing(this));
        // Its blows read their list while the hits they start search again: a list of its own, with room kept.
        World.Physics2D().KeepRoomIn(_inReach);
        // A swing, a hit, the flashing after it and the end of the level may run at once.
        KeepRoomForSequences(4);

        rb = Require<RigidBody>();
        anim = Require<Animator>();
        sr = Require<SpriteRenderer>();
        coll = Require<BoxCollider>();

        _ = UserDataManager.Instance;
        _tempUserData = UserDataManager.UserData;

        healthbar?.InitializeHealth(maxHealth);

        controls = new PlayerControls(World);
        controls.Enable();
        // These callbacks do not look at inputEnable: a direction let go during a hit must still clear dirX.
        controls.Player.Move.performed += ctx => dirX = ctx.ReadValue<float>();
        controls.Player.Attack.performed += _ => GoAttack();
        controls.Player.Jump.performed += _ => Jump();
    }

    public override void OnEnable()
    {
        if (_inert) return;
        controls?.Enable();
    }

    public override void OnDisable()
    {
        if (_inert) return;
        controls?.Disable();
    }

    public override void Update()
    {
        if (_inert) return;
        // Paused or on an outcome dialog: no turn, no run, no sound, nothing the keys asked for.
        _frozenLastFrame = Time.TimeScale == 0;
        if (_frozenLastFrame) return;

        if (IsOnGround() && rb.Velocity.Y <= 0)
        {
            if (isJump)
            {
                PlayEffect(actionSounds?.GroudedSound);
                isJump = false;
            }
            jumpLeft = maxJumps;
        }

        if (dirX != 0 && inputEnable) dust?.Play();

        if (inputEnable)
        {
            rb.Velocity = new Vector2(dirX * movingSpeed, rb.Velocity.Y);
            if (dirX != 0 && IsOnGround()) SoundManager.Instance?.PlayRunningEffect();
            else SoundManager.Instance?.StopRunningEffect();
            AnimationUpdate();
            return;
        }

        // A dead player falls on with input off; once on the ground it freezes, which also makes this run once.
        if (IsOnGround() && isDead && rb.BodyType != BodyType.Static)
        {
            rb.BodyType = BodyType.Static;
            StartCoroutine(WaitAndShowGameOver());
        }
    }

    public void AnimationUpdate()
    {
        var scale = Transform.LocalScale;
        currentScaleX = MathF.Abs(scale.X);
        currentScaleY = scale.Y;
        // Facing is the sign of the horizontal scale, so the attack point and every child turn too.
        if (dirX != 0) Transform.LocalScale = new Vector3(dirX < 0 ? -currentScaleX : currentScaleX, currentScaleY, 0);

        currentState = dirX != 0 ? State.Running : State.Idle;
        var vy = rb.Velocity.Y;
        if (vy > AirborneSpeed) currentState = State.Jumping;
        else if (vy < -AirborneSpeed)
        {
            currentState = State.Falling;
            if (IsOnGround()) currentState = State.Idle;
        }
        anim.SetInteger("State", (int)currentState);
    }

    /// <summary>
    /// Sweeps the collider's box straight down by <see cref="GroundProbeDistance"/>; ground already
    /// overlapping counts. Only what lies under the feet is ground: a ceiling the head bumps or a
    /// platform pressing from above touches the box too, and must not give the jumps back.
    /// </summary>
    protected bool IsOnGround()
    {
        var b = coll.Bounds;
        World.Physics2D().BoxCastAll(b.Center, b.Size, -Vector2.UnitY, GroundProbeDistance, groundLayers, _groundHits);
        foreach (var hit in _groundHits)
            if (hit.Collider.Bounds.Max.Y <= b.Min.Y + FootSinkTolerance) return true;
        return false;
    }

    /// <summary>
    /// No jump or attack while the game is frozen, nor in the frame that thaws it: the press that
    /// works a dialog button (Up, the south button) must not also reach the pirate.
    /// </summary>
    public bool Frozen => Time.TimeScale == 0 || _frozenLastFrame;

    public void Jump()
    {
        if (jumpLeft < 1 || !inputEnable || Frozen) return;
        isJump = true;
        PlayEffect(actionSounds?.JumpSound);
        rb.Velocity = new Vector2(rb.Velocity.X, jumpForce);
        jumpLeft--;
        dust?.Play();
    }

    public void GoAttack()
    {
        if (Time.Time < nextAttackTime || !inputEnable || Frozen) return;
        // On the ground an attack plants the feet until the next "Move" report; in the air it does not.
        if (IsOnGround()) dirX = 0;
        StartSequence((_swings ??= new SequencePool<Swing>(() => new Swing(this))).Take());
        nextAttackTime = Time.Time + 1f / attackRate;
    }

    public void GoIdle() => dirX = 0;

    public void CreateDust() => dust?.Play();

    public void EnableInput(bool value) => inputEnable = value;

    /// <summary>Plays a clip once on the sound service's effect source; without service or clip nothing plays.</summary>
    protected static void PlayEffect(AudioClip? clip)
    {
        if (clip is null) return;
        SoundManager.Instance?.PlaySound(clip);
    }

    private T Require<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"player '{Name}' needs a {typeof(T).Name} on its object");
}
