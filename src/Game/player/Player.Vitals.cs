using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

// Health, hits, death and victory of the player.
public abstract partial class Player
{
    /// <summary>Started once the dead player lies on the ground.</summary>
    private IEnumerator WaitAndShowGameOver()
    {
        yield return new WaitForSeconds(1.5f);
        // The game-over dialog is shown from here once the level's status manager exists.
    }
}
