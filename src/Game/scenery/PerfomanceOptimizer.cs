using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Keeps its target awake only while this object's renderer is on screen, so enemies and barrels
/// off screen cost nothing. The target sleeps from the level's load until the switch is first seen.
/// </summary>
public class PerfomanceOptimizer : Behaviour
{
    public SceneObject? target;

    public override void Awake() => target?.SetActive(false);

    public override void OnBecameVisible() => target?.SetActive(true);

    public override void OnBecameInvisible() => target?.SetActive(false);
}
