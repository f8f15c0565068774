using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Puts a figure of the chosen character that nobody controls into a scene outside the levels
/// (the map keeps one per level spot and activates the one at the current level).
/// </summary>
public class PlayerNoActionGenerator : Behaviour
{
    /// <summary>One display figure per character, in <see cref="PlayerTypes"/> order; each has a rigid body.</summary>
    public SceneObject?[] playerTemplates = Array.Empty<SceneObject?>();
    /// <summary>Holds the figure in place: no gravity.</summary>
    public bool isStatic;

    // The figures' feet and widths differ a little; these nudges stand each one on its spot.
    private static readonly Vector3[] Offsets =
    {
        new(0, 0.01f, 0),   // CaptainHook
        new(0, 0.01f, 0),   // BaldPirate
        new(0, -0.01f, 0),  // CaptainClown
        new(-0.03f, 0, 0),  // KingHuman
    };

    public override void Awake()
    {
        var n = PlayerChoice.Current();
        var template = PlayerChoice.Pick(playerTemplates);
        if (template is null || n < 0 || n >= Offsets.Length) return;
        var figure = Instantiate(template, Transform.Position + Offsets[n], Transform);
        figure.Transform.Rotation = 0;
        if (isStatic && figure.GetComponent<RigidBody>() is { } body) body.GravityScale = 0;
    }
}
