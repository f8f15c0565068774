using System.Collections;
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

/// <summary>
/// A level built in code for the player's vitals and attacks: ground on the "Ground" layer, a sound
/// service with recorded output, a camera with the shake, the screen's health bar, a floating text
/// template, the status dialogs and a character made from a template like the real ones. The save
/// stores start as at program start over a fresh data folder.
/// </summary>
internal sealed class VitalsRig : IDisposable
{
    public float Dt = 1f / 60f;

    public readonly World World;
    public readonly string DataDirectory;
    public readonly SilentAudioBackend Audio;
    public readonly AudioClip Hit = Clip("player_hit");
    public readonly AudioClip GameOverClip = Clip("gameover");
    public readonly AudioClip VictoryClip = Clip("victory");
    public readonly AudioClip Coin = Clip("coin");
    public readonly AudioClip Potion = Clip("potion");
    public readonly AudioClip Swing = Clip("attack");
    public readonly AudioClip EnemyHit = Clip("enemy_hit");
    public readonly AudioClip Music = Clip("level", 30f);
    public readonly AudioClip Running = Clip("running", 0.5f);
    public SoundManager Sound = null!;
    public ScreenShakeManager Shake = null!;
    public PlayerHealthbar Bar = null!;
    public LevelStatusManager Status = null!;
    public SceneObject GameOverPopup = null!;
    public SceneObject VictoryPopup = null!;
    public SceneObject TextTemplate = null!;
    public Player Player = null!;

    public VitalsRig()
    {
        World = FreshRun.Make("vitals", out DataDirectory);
        World.Physics2D();
        Audio = (SilentAudioBackend)World.Service<AudioOutput>().Backend;
        using (World.BeginConstruction())
        {
            AddSoundManager();
            AddCamera();
            AddScreen();
            TextTemplate = MakeFloatingTextTemplate();
        }
        Frames(1);
    }

    public static AudioClip Clip(string name, float length = 0.3f) => new(name, name + ".wav", length);

    public LayerMask Mask(params string[] names) => World.Service<LayerSettings>().Mask(names);

    public int LayerOf(string name) => World.Service<LayerSettings>().NameToLayer(name);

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

    /// <summary>A character of type <typeparamref name="T"/> with its feet at (x, y), left to settle on the ground.</summary>
    public T Spawn<T>(float x = 0, float y = 0.02f, int settleFrames = 20) where T : Player, new()
    {
        var obj = World.Instantiate(MakeTemplate<T>(), new Vector3(x, y, 0));
        Player = obj.GetComponent<Player>()!;
        Frames(settleFrames);
        return (T)Player;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    /// <summary>
    /// Steps frames until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>,
    /// or until the game freezes (an outcome dialog has slid in).
    /// </summary>
    public void RunUntil(float from, float seconds)
    {
        while (World.Time.Time < from + seconds - 1e-6f && World.Time.TimeScale > 0) World.Frame(Dt);
    }

    public float Now => World.Time.Time;

    /// <summary>Starts <paramref name="routine"/> on a separate behaviour, as an enemy or the checkpoint does.</summary>
    public Starter StartOnOther(IEnumerator routine)
    {
        var starter = World.CreateObject("Starter").AddComponent<Starter>();
        starter.StartCoroutine(routine);
        return starter;
    }

    public int Plays(AudioClip clip) => Audio.Played.Count(p => p.Clip == clip.Name);

    public Animator Anim => Player.GetComponent<Animator>()!;

    public RigidBody Body => Player.GetComponent<RigidBody>()!;

    public SpriteRenderer Sprite => Player.GetComponent<SpriteRenderer>()!;

    public IEnumerable<FloatingText> Texts => World.FindAll<FloatingText>();

    private void AddSoundManager()
    {
        var obj = World.CreateObject("SoundManager");
        Sound = obj.AddComponent<SoundManager>();
        var music = World.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
        music.clip = Music;
        music.loop = true;
        Sound._musicSource = music;
        Sound._effectSource = World.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
        var running = World.CreateObject("Running", obj.Transform).AddComponent<AudioSource>();
        running.clip = Running;
        running.loop = true;
        Sound._runningEffectSource = running;
    }

    private void AddCamera()
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Shake = cam.AddComponent<ScreenShakeManager>();
    }

    private void AddScreen()
    {
        var bar = World.CreateObject("HealthFill");
        Bar = bar.AddComponent<PlayerHealthbar>();
        var status = World.CreateObject("LevelStatus");
        GameOverPopup = World.CreateObject("GameOverPopup", status.Transform);
        GameOverPopup.AddComponent<GameOverPopUp>();
        VictoryPopup = World.CreateObject("VictoryPopup", status.Transform);
        VictoryPopup.AddComponent<GameVictoryPopup>();
        Status = status.AddComponent<LevelStatusManager>();
        Status.gameOverPopup = GameOverPopup;
        Status.victoryPopup = VictoryPopup;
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

    private SceneObject MakeTemplate<T>() where T : Player, new()
    {
        var t = World.CreateTemplate(typeof(T).Name);
        t.Tag = "Player";
        t.Layer = LayerOf("Player");
        var rb = t.AddComponent<RigidBody>();
        rb.GravityScale = 5f;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.6f, 1f);
        box.Offset = new Vector2(0, 0.5f);
        t.AddComponent<SpriteRenderer>();
        t.AddComponent<Animator>();
        var sounds = t.AddComponent<PlayerActionSound>();
        sounds.PlayerHitSound = Hit;
        sounds.GameOverSound = GameOverClip;
        sounds.VictorySound = VictoryClip;
        sounds.CollectCoinSound = Coin;
        sounds.DrinkPotionSound = Potion;
        sounds.AttackSound = Swing;
        sounds.EnemyHitSound = EnemyHit;
        var point = World.CreateTemplate("AttackPoint", t.Transform);
        point.Transform.LocalPosition = new Vector3(0.6f, 0.5f, 0);
        var p = t.AddComponent<T>();
        p.groundLayers = Mask("Ground");
        p.attackLayers = Mask("Enemy", "Box");
        p.actionSounds = sounds;
        p.attackPoint = point.Transform;
        p.FloatingTextTemplate = TextTemplate;
        return t;
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Stands for whatever starts a sequence of the player on its own behaviour (an enemy, a trap, the checkpoint).</summary>
internal sealed class Starter : Behaviour { }
