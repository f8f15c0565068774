using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// A burst or stream of small sprites or coloured squares (dust, sparks). Playing one that is
/// already playing changes nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IListedWhileOn
{
    public Sprite? sprite;
    public AnimationClip? clip;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public int burstCount = 6;
    /// <summary>Particles per second after the burst while playing; 0 for a burst only.</summary>
    public float rate;
    public float duration = 0.4f;
    public float lifetime = 0.4f;
    public float startSize = 0.15f;
    public float endSize = 0.05f;
    public Vector2 velocity = new(0, 0.5f);
    public Vector2 velocityRandom = new(1f, 0.5f);
    public float gravity;
    public bool playOnAwake;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    public struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    [NonCopied] private readonly List<Particle> _particles = new();
    [NonCopied] private float _playTime = -1;
    [NonCopied] private float _emitCarry;
    [NonCopied] private bool _listed;
    bool IListedWhileOn.Listed { get => _listed; set => _listed = value; }

    public IReadOnlyList<Particle> Particles => _particles;
    public bool IsPlaying => _playTime >= 0;
    public int PlayCount { get; private set; }

    public override void Awake()
    {
        World.Service<ParticleSystem>();
        _particles.EnsureCapacity(MostAlive());
        if (playOnAwake) Play();
    }

    public override void OnEnable() => World.TryService<ParticleSystem>()?.Add(this);

    public void Play()
    {
        if (IsPlaying) return;
        PlayCount++;
        _playTime = 0;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() => _playTime = -1;

    /// <summary>
    /// The most particles alive at once: each lives at most <see cref="lifetime"/>, in which time
    /// the plays that start (one at a time, each <see cref="duration"/> long) burst and stream.
    /// Room for them is made as the emitter wakes, so a play (a death's explosion) makes no garbage.
    /// </summary>
    private int MostAlive()
    {
        float life = MathF.Max(lifetime, 0);
        float plays = duration > 0 ? MathF.Ceiling(life / duration) + 1 : 2;
        float most = Math.Max(burstCount, 0) * plays + MathF.Ceiling(Math.Max(rate, 0) * (life + Math.Max(duration, 0))) + 1;
        return most < 4096 ? (int)most : 4096;
    }

    private void Emit()
    {
        var p = Transform.Position;
        var r = World.Random;
        _particles.Add(new Particle
        {
            Position = new Vector2(p.X, p.Y),
            Velocity = velocity + new Vector2(r.Signed() * velocityRandom.X, r.Signed() * velocityRandom.Y),
            Life = lifetime * r.Range(0.7f, 1f),
        });
    }

    internal void Advance(float dt)
    {
        if (_playTime >= 0)
        {
            _playTime += dt;
            if (rate > 0)
            {
                _emitCarry += rate * dt;
                while (_emitCarry >= 1) { _emitCarry--; Emit(); }
            }
            if (_playTime >= duration) _playTime = -1;
        }
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var q = _particles[i];
            q.Age += dt;
            if (q.Age >= q.Life) { _particles.RemoveAt(i); continue; }
            q.Velocity.Y -= gravity * dt;
            q.Position += q.Velocity * dt;
            _particles[i] = q;
        }
    }
}

/// <summary>
/// Advances every emitter once a frame on scaled time. Only emitters that are on are listed (one
/// joins when enabled and leaves once off), in creation order: they draw on the world's random numbers.
/// </summary>
public sealed class ParticleSystem : IFrameSystem, IWorldAware
{
    private World? _world;
    private readonly OnList<ParticleEmitter> _on = new();

    public void Attach(World world)
    {
        _world = world;
        _on.AddAllOn(world);
    }

    internal void Add(ParticleEmitter e) => _on.Add(e);

    public void AfterFrame()
    {
        var w = _world!;
        var list = _on.Pass();
        bool drop = false;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsActiveAndEnabled) { drop = true; continue; }
            e.Advance(w.Time.DeltaTime);
        }
        if (drop) _on.DropOff();
    }
}
