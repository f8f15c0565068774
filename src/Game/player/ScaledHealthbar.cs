using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A health bar whose horizontal scale shows the health, each point worth
/// <see cref="maxScaleX"/> / <see cref="maxHP"/>. It never reads a health value; it only moves by
/// the amounts its owner reports, clamped to the empty and the full bar. The player's bar and the
/// enemies' small bars differ only in their full length.
/// </summary>
public abstract class ScaledHealthbar : Behaviour
{
    public float maxScaleX;
    public int maxHP;
    public float healthPartition;
    public float valueChanged;

    protected ScaledHealthbar(float fullScaleX) { maxScaleX = fullScaleX; }

    public override void Start() => Transform.LocalScale = new Vector3(maxScaleX, 1, 1);

    /// <summary>Sizes a point of health; the bar itself is left as it is.</summary>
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
        {
            x -= valueChanged;
            Transform.LocalScale = new Vector3(x >= 0 ? x : 0, 1, 1);
        }
        else if (uType == UpdateTypes.Increase)
        {
            x += valueChanged;
            Transform.LocalScale = new Vector3(x > maxScaleX ? maxScaleX : x, 1, 1);
        }
    }
}
