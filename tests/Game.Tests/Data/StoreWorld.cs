using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// A fresh program run for the save stores: a world over its own temporary data directory and
/// the stores as at program start. A second run over the same folder is a restart of the game.
/// </summary>
internal sealed class StoreWorld : IDisposable
{
    private readonly bool _ownsDirectory;

    public StoreWorld(string? dataDirectory = null, bool rethrow = true)
    {
        _ownsDirectory = dataDirectory is null;
        Directory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "buccaneer-saves-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        World = new World(new WorldOptions { DataDirectory = Directory, RethrowExceptions = rethrow });
    }

    public World World { get; }
    public string Directory { get; }
    public string UserDataPath => Directory + "/udata.dat";
    public string ProgressPath => Directory + "/gameProgess.dat";

    /// <summary>The same folder, as after quitting and starting the game again.</summary>
    public StoreWorld Restart()
    {
        World.Dispose();
        return new StoreWorld(Directory, World.RethrowExceptions);
    }

    public string[] FilesBeside() => System.IO.Directory.GetFiles(Directory).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDirectory)
        {
            try { System.IO.Directory.Delete(Directory, recursive: true); }
            catch (IOException) { }
        }
    }
}
