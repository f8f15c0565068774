using System.Collections;
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

/// <summary>
/// A level built in code on the game rig for the player's vitals and attacks: ground on the
/// "Ground" layer, a sound service with recorded output, a camera with the shake, the screen's
/// health bar, a floating text template, the status dialogs and a character from its real
/// template, its sounds swapped for the rig's so that each can be counted.
/// </summary>
internal sealed class VitalsRig : GameRig
{
    public float Dt { get => FrameTime; set => FrameTime = value; }

    public readonly AudioClip Hit = Clip("player_hit");
    public readonly AudioClip GameOverClip = Clip("gameover");
    public readonly AudioClip VictoryClip = Clip("victory");
    public readonly AudioClip Coin = Clip("coin");
    public readonly AudioClip Potion = Clip("potion");
    public readonly AudioClip Swing = Clip("attack");
    public readonly AudioClip EnemyHit = Clip("enemy_hit");
    public readonly AudioClip Music = Clip("level", 30f);
    public readonly AudioClip Running = Clip("running", 0.5f);
    public ScreenShakeManager Shake = null!;
    public PlayerHealthbar Bar = null!;
    public LevelStatusManager Status = null!;
    public SceneObject GameOverPopup = null!;
    public SceneObject VictoryPopup = null!;
    public SceneObject TextTemplate = null!;

    public VitalsRig() : base("vitals", physics: true)
    {
        WithSound(musicClip: Music, runningClip: Running);
        using (World.BeginConstruction())
        {
            AddCamera();
            AddScreen();
            TextTemplate = MakeFloatingTextTemplate();
        }
        Frames(1);
    }

    public static AudioClip Clip(string name, float length = 0.3f) => new(name, name + ".wav", length);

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

    /// <summary>
    /// Steps frames until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>,
    /// or until the game freezes (an outcome dialog has slid in).
    /// </summary>
    public void RunUntil(float from, float seconds)
    {
        while (World.Time.Time < from + seconds - 1e-6f && World.Time.TimeScale > 0) World.Frame(Dt);
    }

    /// <summary>Starts <paramref name="routine"/> on a separate behaviour, as an enemy or the checkpoint does.</summary>
    public Starter StartOnOther(IEnumerator routine)
    {
        var starter = World.CreateObject("Starter").AddComponent<Starter>();
        starter.StartCoroutine(routine);
        return starter;
    }

    public Animator Anim => Player.GetComponent<Animator>()!;

    public RigidBody Body => Player.GetComponent<RigidBody>()!;

    public SpriteRenderer Sprite => Player.GetComponent<SpriteRenderer>()!;

    public IEnumerable<FloatingText> Texts => World.FindAll<FloatingText>();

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

    /// <summary>The character's real template, with the rig's clips (so each sound can be counted) and floating text.</summary>
    private SceneObject MakeTemplate<T>() where T : Player, new()
    {
        var t = LoadTemplate("Characters/" + typeof(T).Name);
        var sounds = t.GetComponent<PlayerActionSound>()!;
        sounds.PlayerHitSound = Hit;
        sounds.GameOverSound = GameOverClip;
        sounds.VictorySound = VictoryClip;
        sounds.CollectCoinSound = Coin;
        sounds.DrinkPotionSound = Potion;
        sounds.AttackSound = Swing;
        sounds.EnemyHitSound = EnemyHit;
        t.GetComponent<T>()!.FloatingTextTemplate = TextTemplate;
        return t;
    }
}

/// <summary>Stands for whatever starts a sequence of the player on its own behaviour (an enemy, a trap, the checkpoint).</summary>
internal sealed class Starter : Behaviour { }
