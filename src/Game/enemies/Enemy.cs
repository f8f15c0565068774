// Minimal stand-in until the full version lands.
using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

public abstract class Enemy : Behaviour
{
    public int maxHealth;
    public int currentHealth;
    public HealthbarBehavior? healthbar;
    public int strength;
    public bool isDead;

    public abstract IEnumerator GetHit(int damage, float playerScaleX);
}
