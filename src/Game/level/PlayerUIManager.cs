using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A marker on the level's heads-up display; it does nothing.</summary>
public class PlayerUIManager : Behaviour
{
}
