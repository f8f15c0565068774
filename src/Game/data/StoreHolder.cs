using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The lifecycle both save stores share: found in the loaded scenes, or made on first use and kept across scene loads.</summary>
internal static class StoreHolder
{
    /// <summary>
    /// Finds the world's live manager, registering one found in the scenes; returns true when it
    /// had to make one (the caller then reads its file, after the manager is registered, so a read
    /// error reaches this caller and every later access finds the manager with the defaults).
    /// </summary>
    public static bool FindOrCreate<T>(SingleInstance<T> single, out T manager) where T : Behaviour, new()
    {
        World world = World.Current ?? throw new InvalidOperationException("No world is running.");
        if (single.In(world) is { } live) { manager = live; return false; }
        if (world.FindFirst<T>() is { } found)
        {
            world.Instances.Set(found);
            manager = found;
            return false;
        }
        SceneObject holder = world.CreateObject(typeof(T).Name);
        manager = holder.AddComponent<T>();
        world.Instances.Set(manager);
        world.DontDestroyOnLoad(holder);
        return true;
    }
}
