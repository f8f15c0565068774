using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A marker kept on a few scene objects; it does nothing.</summary>
public class Singleton : Behaviour
{
    public override void Start() { }

    public override void Update() { }
}
