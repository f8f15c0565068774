using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The player's health bar on the level screen: the horizontal scale shows the health, each point
/// worth <see cref="maxScaleX"/> / <see cref="maxHP"/>. It only moves by the amounts it is told.
/// </summary>
public class PlayerHealthbar : Behaviour
{
    public float maxScaleX = 2.35f;
    public int maxHP;
    public float healthPartition;
    public float valueChanged;

    public override void Start() => Transform.LocalScale = new Vector3(maxScaleX, 1, 1);

    public void InitializeHealth(int health)
    {
        maxHP = health;
        healthPartition = maxScaleX / health;
    }

    public void UpdateHealth(int healthValue, UpdateTypes uType)
    {
        valueChanged = healthPartition * healthValue;
        var x = Transform.LocalScale.X;
        if (uType == UpdateTypes.Decrease)
            Transform.LocalScale = new Vector3(MathF.Max(0, x - valueChanged), 1, 1);
        else if (uType == UpdateTypes.Increase)
            Transform.LocalScale = new Vector3(MathF.Min(maxScaleX, x + valueChanged), 1, 1);
    }
}
