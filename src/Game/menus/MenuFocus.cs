using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Puts keyboard and gamepad focus on a screen's buttons: arrows or d-pad to move, Enter or south to press.</summary>
public class MenuFocus : Behaviour
{
    public override void Awake() => World.Service<UiFocus>();
}
