using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Sits on the on-screen control panel. The panel's buttons drive the player's actions through
/// their own <see cref="OnScreenButton"/> controls; this only keeps the panel's buttons and player at hand.
/// </summary>
public class PlayerControlManager : Behaviour
{
    public Button[] btns = Array.Empty<Button>();
    public Player? player;

    public override void Start() => player = FindFirst<Player>();
}
