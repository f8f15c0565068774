// Minimal stand-in until the full version lands.
using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

public abstract class Box : Behaviour
{
    public int maxHealth = 8;
    public int currentHealth = 8;
    public bool isBroken;
    public float playerDirection;

    public IEnumerator GetHit(int damage, float playerScaleX)
    {
        if (isBroken) yield break;
        if (currentHealth - damage > 0)
        {
            currentHealth -= damage;
            yield break;
        }
        playerDirection = playerScaleX;
        isBroken = true;
        currentHealth -= damage;
        yield return new WaitForSeconds(0.1f);
        StartCoroutine(OpenBox());
    }

    public abstract IEnumerator OpenBox();
}
