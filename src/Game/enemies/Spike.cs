using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A row of spikes: its damage area is an unrotated box of <see cref="size"/> centred on the attack point.</summary>
public class Spike : Trap
{
    public Vector2 size;
    [NonCopied] public Collider? col;

    public override void Start() => col = GetComponent<Collider>();

    protected override void FindInDamageArea(List<Collider> found) => World.Physics2D().OverlapBoxAll(AttackCentre(), size, attackLayers, found);

    public override void Update() => DamageStep();
}
