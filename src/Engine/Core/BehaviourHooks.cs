namespace Buccaneer.Engine;

internal static class BehaviourHooks
{
    /// <summary>
    /// Calls <paramref name="hook"/> on every behaviour of <paramref name="obj"/> that is on, over
    /// its components as they are now (hooks may add or remove some). The copy is pooled: this runs
    /// for trigger reports and visibility changes, which must make no garbage.
    /// </summary>
    public static void CallAll(SceneObject obj, string name, Action<Behaviour> hook)
    {
        var copy = World.ComponentsNow(obj, out int count);
        try
        {
            for (int i = 0; i < count; i++)
                if (copy[i] is Behaviour { IsActiveAndEnabled: true } b) obj.World.Call(b, name, hook);
        }
        finally { World.Release(copy, count); }
    }
}
