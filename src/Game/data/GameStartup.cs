using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Game;

/// <summary>What the executable does once, before the first scene of a run.</summary>
public static class GameStartup
{
    /// <summary>
    /// Reads both save files before any scene does. A damaged file is kept aside and replaced by
    /// the defaults by the stores themselves; its read error ends here, in the log, instead of in
    /// the creation hook of whichever menu happened to ask first (which would then draw half set up).
    /// A run started straight in a level plays that level: its number becomes "CurrentLevel" in
    /// memory (not saved), so its targets and its result are that level's.
    /// </summary>
    public static void Prepare(World world, string firstScene)
    {
        LoadFailureScreen.Install(world);
        Touch(world, "udata.dat", () => _ = UserDataManager.Instance);
        Touch(world, "gameProgess.dat", () => _ = GameProgressManager.Instance);
        OptionsStore.Apply(world);
        if (EnumNames.TryParse<LevelIndex>(firstScene, out var level))
        {
            try { UserDataManager.Instance.UpdateValueInt("CurrentLevel", (int)level, UpdateTypes.Equal); }
            catch (Exception ex) when (ex is InvalidCastException or InvalidOperationException)
            {
                world.Log.Error($"CurrentLevel could not be set for {firstScene}: {ex.Message}");
            }
        }
    }

    private static void Touch(World world, string file, Action load)
    {
        try { load(); }
        catch (Exception ex) when (ex is SaveFileFormatException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"{file}: {ex.Message}");
        }
    }
}
