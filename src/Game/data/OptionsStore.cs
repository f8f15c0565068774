using System.Text.Json;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Reads and writes options.json in the data folder. A file that cannot be read is kept aside and
/// the defaults are used: losing a key binding must never stop the game from starting.
/// </summary>
public static class OptionsStore
{
    /// <summary>The run's options: loaded from the data folder on first use, then kept in the world.</summary>
    public static GameOptions Current(World world)
    {
        if (world.TryService<GameOptions>() is { } loaded) return loaded;
        var options = Load(world.DataDirectory, world.Log);
        world.SetService(options);
        return options;
    }

    public static GameOptions Load(string dataDirectory, DebugLog log)
    {
        var path = Path.Combine(dataDirectory, GameOptions.FileName);
        var info = new FileInfo(path);
        if (!info.Exists) return new GameOptions();
        try
        {
            // Options are a few hundred bytes; anything far larger is not ours.
            if (info.Length > 64 * 1024) throw new InvalidDataException($"{info.Length} bytes is too large for an options file");
            var options = JsonSerializer.Deserialize(File.ReadAllBytes(path), GameOptionsJson.Default.GameOptions)
                ?? throw new InvalidDataException("the file holds null");
            options.Keyboard ??= new();
            options.Gamepad ??= new();
            if (!Enum.IsDefined(options.Shake) || !Enum.IsDefined(options.TouchControls))
                throw new InvalidDataException("a choice is out of range");
            return options;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            KeepAside(path, ex.Message, log);
            return new GameOptions();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{GameOptions.FileName} cannot be read ({ex.Message}); using the default options");
            return new GameOptions();
        }
    }

    /// <summary>Writes the options whole, through a temporary file, so a crash leaves the old or the new file.</summary>
    public static bool Save(string dataDirectory, GameOptions options, DebugLog log)
    {
        var path = Path.Combine(dataDirectory, GameOptions.FileName);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, options, GameOptionsJson.Default.GameOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{GameOptions.FileName} could not be saved: {ex.Message}");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    public static void Save(World world)
    {
        var options = Current(world);
        if (options.ForRecording) { world.Log.Write("Options not saved while recording or replaying"); return; }
        Save(world.DataDirectory, options, world.Log);
    }

    /// <summary>Puts the options into effect: remapped shortcuts, and the on-screen controls where wanted.</summary>
    public static void Apply(World world)
    {
        var options = Current(world);
        world.Service<ShortcutAliases>().ReplaceWith(ControlBindings.ShortcutAliasesFor(options));
        if (!options.ForRecording && options.ShowsTouchControls) world.Input.TouchUsed = true;
    }

    /// <summary>Recordings use the default controls and leave the on-screen controls to the recording's own flag.</summary>
    public static void UseForRecording(World world)
    {
        var options = Current(world);
        if (options.Keyboard.Count + options.Gamepad.Count > 0)
            world.Log.Write("Recording or replaying with the default controls (the remapped ones are kept for normal play)");
        var copy = options.Clone();
        ControlBindings.ResetToDefaults(copy);
        copy.ForRecording = true;
        world.SetService(copy);
    }

    private static void KeepAside(string path, string reason, DebugLog log)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            log.Warning($"{GameOptions.FileName} cannot be read ({reason}); kept as {Path.GetFileName(aside)}, using the default options");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{GameOptions.FileName} cannot be read ({reason}) and could not be moved aside: {ex.Message}");
        }
    }
}
