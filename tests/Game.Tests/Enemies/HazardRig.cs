using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

/// <summary>
/// A level built in code on the game rig for enemies, traps, platforms, items and containers:
/// ground on the "Ground" layer, a camera with the shake and a trigger area tagged "MainCamera", a
/// sound service with recorded output, a floating text template, the mission tracker and the real
/// CaptainHook template.
/// </summary>
internal sealed class HazardRig : GameRig
{
    public const float Dt = 1f / 60f;

    public readonly AudioClip PlayerHit = Clip("player_hit");
    public readonly AudioClip Coin = Clip("coin");
    public ScreenShakeManager Shake = null!;
    public SceneObject Camera = null!;
    public SceneObject TextTemplate = null!;
    public MissionManager Missions = null!;
    public PotionManager Potions = null!;

    public HazardRig() : base("hazards", physics: true)
    {
        WithSound(music: false, running: false);
        using (World.BeginConstruction())
        {
            AddCamera();
            TextTemplate = MakeFloatingTextTemplate();
            Missions = World.CreateObject("Missions").AddComponent<MissionManager>();
            Potions = World.CreateObject("Potions").AddComponent<PotionManager>();
        }
        Frames(1);
    }

    public static AudioClip Clip(string name, float length = 0.3f) => new(name, name + ".wav", length);

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>.</summary>
    public void RunUntil(float from, float seconds)
    {
        while (World.Time.Time < from + seconds - 1e-6f) World.Frame(Dt);
    }

    public int EnemyCount => Missions.currentMissions[(int)MissionTypes.Enemy];

    /// <summary>The running level's stock of a kind of potion; 0 for anything else.</summary>
    public int PotionStock(ItemTypes type) => type switch
    {
        ItemTypes.SpeedPotion => Potions.speedPotionQuantity,
        ItemTypes.HealthPotion => Potions.healthPotionQuantity,
        ItemTypes.AttackPotion => Potions.attackPotionQuantity,
        _ => 0,
    };

    public List<FloatingText> Texts => World.FindAll<FloatingText>();

    public SceneObject Ground(float left, float right, float top)
    {
        using (World.BeginConstruction())
        {
            var g = World.CreateObject("Ground");
            g.Layer = LayerOf("Ground");
            g.Transform.Position = new Vector3((left + right) / 2, top - 1, 0);
            g.AddComponent<BoxCollider>().Size = new Vector2(right - left, 2);
            return g;
        }
    }

    public SceneObject Point(float x, float y)
    {
        var p = World.CreateObject("Point");
        p.Transform.Position = new Vector3(x, y, 0);
        return p;
    }

    /// <summary>A CaptainHook with its feet at (x, y), left to settle.</summary>
    public Player SpawnPlayer(float x, float y = 0.02f, float gravityScale = 5f, int settleFrames = 20)
    {
        var obj = World.Instantiate(MakePlayerTemplate(gravityScale), new Vector3(x, y, 0));
        Player = obj.GetComponent<Player>()!;
        Frames(settleFrames);
        return Player;
    }

    /// <summary>
    /// An enemy of kind <typeparamref name="T"/> in a wrapper with its health bar, attack point and
    /// death explosion: 8 health, strength 5, patrol speed 2 between <paramref name="a"/> and <paramref name="b"/>.
    /// </summary>
    public T Enemy<T>(float x, float y, float a = -3, float b = 3, float gravityScale = 0, float attackRange = 0.5f) where T : Enemy, new()
    {
        using (World.BeginConstruction())
        {
            var wrapper = World.CreateObject(typeof(T).Name + "Wrapper");
            var obj = World.CreateObject(typeof(T).Name, wrapper.Transform);
            obj.Tag = "Enemy";
            obj.Layer = LayerOf("Enemy");
            obj.Transform.Position = new Vector3(x, y, 0);
            var rb = obj.AddComponent<RigidBody>();
            rb.GravityScale = gravityScale;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.8f, 0.8f);
            box.Offset = new Vector2(0, 0.4f);
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Animator>();
            var point = World.CreateObject("AttackPoint", obj.Transform);
            point.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            var bar = World.CreateObject("HealthBar", obj.Transform).AddComponent<HealthbarBehavior>();
            var boom = World.CreateObject("Explosion", obj.Transform).AddComponent<ParticleEmitter>();
            var e = obj.AddComponent<T>();
            e.maxHealth = 8;
            e.currentHealth = 8;
            e.healthbar = bar;
            e.speed = 2;
            e.jumpForce = 6;
            e.groundLayer = Mask("Ground");
            e.attackLayer = Mask("Player");
            e.attackRange = attackRange;
            e.strength = 5;
            e.knockbackDuration = 0.5f;
            e.knockbackForce = 2;
            e.attackPoint = point.Transform;
            e.enemyWrapper = wrapper;
            e.FloatingTextTemplate = TextTemplate;
            e.deadExplosion = boom;
            if (e is RunningEnemy r) r.points = new[] { Point(a, y).Transform, Point(b, y).Transform };
            return e;
        }
    }

    private void AddCamera()
    {
        Camera = World.CreateObject("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Layer = LayerOf("Camera");
        Camera.AddComponent<Camera>();
        Shake = Camera.AddComponent<ScreenShakeManager>();
        // The area in which enemies stay awake: somewhat larger than the view.
        var area = Camera.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector2(30, 20);
    }

    private SceneObject MakeFloatingTextTemplate()
    {
        var t = World.CreateTemplate("FloatingText");
        var text = World.CreateTemplate("Text", t.Transform);
        text.AddComponent<TextMesh>();
        var ft = t.AddComponent<FloatingText>();
        ft.displayTime = 1f;
        ft.textValue = text;
        return t;
    }

    /// <summary>The real CaptainHook template with the given gravity and the rig's hit and coin sounds.</summary>
    private SceneObject MakePlayerTemplate(float gravityScale)
    {
        var t = LoadTemplate("Characters/CaptainHook");
        t.GetComponent<RigidBody>()!.GravityScale = gravityScale;
        var sounds = t.GetComponent<PlayerActionSound>()!;
        sounds.PlayerHitSound = PlayerHit;
        sounds.CollectCoinSound = Coin;
        return t;
    }
}
