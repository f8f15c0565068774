using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The lifecycle both save stores share: found in the loaded scenes, or made on first use and kept across scene loads.</summary>
internal static class StoreHolder
{
    /// <summary>
    /// Points <paramref name="instance"/> at a live manager; returns true when it had to make one
    /// (the caller then reads its file, after the manager is registered, so a read error reaches
    /// this caller and every later access finds the manager with the defaults).
    /// </summary>
    public static bool FindOrCreate<T>(ref T? instance) where T : Behaviour, new()
    {
        if (instance is { IsAlive: false }) instance = null;
        instance ??= World.Current?.FindFirst<T>();
        if (instance is not null) return false;
        World world = World.Current ?? throw new InvalidOperationException("No world is running.");
        SceneObject holder = world.CreateObject(typeof(T).Name);
        instance = holder.AddComponent<T>();
        world.DontDestroyOnLoad(holder);
        return true;
    }
}
