using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Removes anything tagged "CollectibleItem" that enters its area, without credit, text or animation.</summary>
public class ItemCollector : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("CollectibleItem")) World.Destroy(other.SceneObject);
    }
}
