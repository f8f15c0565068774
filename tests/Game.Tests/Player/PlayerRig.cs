using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.PlayerTests;

/// <summary>
/// A level built in code on the game rig: ground boxes on the "Ground" layer, a sound service with
/// recorded output and the real CaptainHook template.
/// </summary>
internal sealed class PlayerRig : GameRig
{
    public const float Dt = 1f / 60f;

    public readonly SceneObject Template;
    public readonly AudioClip Jump;
    public readonly AudioClip Land;
    public readonly AudioClip Swing;
    public readonly AudioClip Running = new("running", "running.wav", 0.5f);

    public PlayerRig() : base("player", physics: true)
    {
        WithSound(music: false, runningClip: Running, effectsOnOwnObject: true);
        Template = LoadTemplate("Characters/CaptainHook");
        var sounds = Template.GetComponent<PlayerActionSound>()!;
        Jump = sounds.JumpSound!;
        Land = sounds.GroudedSound!;
        Swing = sounds.AttackSound!;
    }

    /// <summary>A solid box on the "Ground" layer with its top edge at <paramref name="top"/>.</summary>
    public SceneObject Ground(float left, float right, float top, float thickness = 2f)
    {
        using (World.BeginConstruction())
        {
            var g = World.CreateObject("Ground");
            g.Layer = World.Service<LayerSettings>().NameToLayer("Ground");
            g.Transform.Position = new Vector3((left + right) / 2, top - thickness / 2, 0);
            g.AddComponent<BoxCollider>().Size = new Vector2(right - left, thickness);
            return g;
        }
    }

    /// <summary>Spawns the player with its feet at (x, y).</summary>
    public Player Spawn(float x, float y)
    {
        var obj = World.Instantiate(Template, new Vector3(x, y, 0));
        Player = obj.GetComponent<Player>()!;
        return Player;
    }

    /// <summary>Spawns on the ground and lets the body settle.</summary>
    public Player SpawnStanding(float x, float groundTop)
    {
        Spawn(x, groundTop + 0.02f);
        Frames(20);
        return Player;
    }

    public Vector2 Velocity => Player.Body.Velocity;

    public Bounds PlayerBounds => Player.GetComponent<BoxCollider>()!.Bounds;

    public int State => Player.GetComponent<Animator>()!.GetInteger("State");
}
