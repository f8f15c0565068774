using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Reloads the running scene from disk (its map, its templates, its scene file), so a level edited
/// in Tiled can be tried at once. The new files are first built in a world of their own where no
/// hook runs: a broken file is reported and the running level stays as it is. The player comes
/// back where it stood, facing the same way, with its health, speed and strength.
/// </summary>
public static class HotReload
{
    private sealed record PlayerState(Vector3 Position, Vector3 Scale, Vector2 Velocity, int Health, int Speed, int Strength, int JumpsLeft);

    /// <summary>Returns null once the reload is under way, or the reason it was refused (a broken file's error).</summary>
    public static string? Reload(World world)
    {
        var scene = world.Scenes.ActiveScene.Name;
        if (world.ContentRoot is null || !world.Content.SceneExists(scene)) return $"{scene} is not a content scene";
        if (world.Scenes.LoadPending) return "a scene change is under way";
        var problem = Check(world, scene);
        if (problem is not null)
        {
            world.Log.Error($"Reload of {scene} refused: {problem}");
            return problem;
        }

        var player = world.FindFirst<Player>();
        var kept = player is { IsAlive: true, isDead: false }
            ? new PlayerState(player.Transform.Position, player.Transform.LocalScale, player.Body.Velocity, player.currentHealth, player.movingSpeed, player.strength, player.jumpLeft)
            : null;
        world.Content.ForgetTemplates();
        void Restore(Scene loaded)
        {
            world.Scenes.SceneLoaded -= Restore;
            if (kept is not null && world.FindFirst<Player>() is { } p) Put(p, kept);
            world.Log.Write($"Reloaded {loaded.Name} from disk");
        }
        world.Scenes.SceneLoaded += Restore;
        world.Time.TimeScale = 1;
        world.Scenes.LoadScene(scene);
        return null;
    }

    /// <summary>Builds the scene from the files as they are now in a world of its own; the error, or null.</summary>
    private static string? Check(World world, string scene)
    {
        try
        {
            using var check = new World(new WorldOptions { ContentRoot = world.ContentRoot, DataDirectory = world.DataDirectory, NoHooks = true, RethrowExceptions = true });
            ContentScenes.Install(check, world.Content.Assemblies.ToArray());
            check.Scenes.LoadNow(scene);
            return null;
        }
        catch (ContentException ex) { return ex.Message; }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException) { return ex.Message; }
    }

    private static void Put(Player p, PlayerState s)
    {
        p.Transform.Position = s.Position;
        p.Transform.LocalScale = s.Scale;
        p.Body.Velocity = s.Velocity;
        if (s.Health < p.currentHealth) p.UpdateHealth(p.currentHealth - s.Health, UpdateTypes.Decrease);
        p.movingSpeed = s.Speed;
        p.strength = s.Strength;
        p.jumpLeft = s.JumpsLeft;
    }
}
