using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// A fresh program run for the save stores, on the game rig: a world over its own temporary data
/// directory, the stores as at program start. A second run over the same folder is a restart of the game.
/// </summary>
internal sealed class StoreWorld(string? dataDirectory = null, bool rethrow = true)
    : GameRig("saves", rethrow, dataDirectory: dataDirectory)
{
    public string Directory => DataDirectory;
    public string UserDataPath => Directory + "/udata.dat";
    public string ProgressPath => Directory + "/gameProgess.dat";

    /// <summary>The same folder, as after quitting and starting the game again.</summary>
    public StoreWorld Restart()
    {
        World.Dispose();
        return new StoreWorld(Directory, World.RethrowExceptions);
    }

    public string[] FilesBeside() => System.IO.Directory.GetFiles(Directory).Select(Path.GetFileName).Order().ToArray()!;
}
