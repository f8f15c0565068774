using System.Globalization;

namespace Buccaneer.Engine;

/// <summary>A call stored in content: a method of a component, with an optional constant argument.</summary>
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    /// <summary>Null for a call without argument; otherwise passed as the method's one parameter.</summary>
    public string? argument;
}

/// <summary>
/// A list of listeners: calls stored in content (copied with templates, their targets pointing
/// into the copy) and listeners added at run time (not copied). Invoked in that order.
/// </summary>
public sealed class UiEvent
{
    public List<PersistentCall> calls = new();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + calls.Count;

    public void Invoke(World world, float? value = null)
    {
        foreach (var c in calls.ToArray()) PersistentInvoker.Invoke(world, c, value);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) when (!world.RethrowExceptions) { world.Log.Error($"{ex.GetType().Name} in a UI listener: {ex.Message}"); }
        }
    }
}

/// <summary>Calls a stored method by name on its target; the loader has checked that it exists.</summary>
public static class PersistentInvoker
{
    /// <summary>
    /// The public method <paramref name="method"/> of <paramref name="type"/> taking one argument
    /// (or none); a call without argument also reaches a method taking the slider's float.
    /// </summary>
    public static SchemaMethod? Find(Type type, string method, bool withArgument)
    {
        var methods = SchemaRegistry.Find(type)?.Methods;
        if (methods is null) return null;
        foreach (var m in methods)
            if (m.Name == method && (m.Parameter is not null) == withArgument) return m;
        if (withArgument) return null;
        foreach (var m in methods)
            if (m.Name == method && m.Parameter == typeof(float)) return m;
        return null;
    }

    public static void Invoke(World world, PersistentCall call, float? value)
    {
        // A stored call is a plain method call: it reaches a hidden dialog's behaviour too (that is
        // how a button opens it); only a destroyed target is skipped.
        if (call.target is null || !call.target.IsAlive) return;
        var m = Find(call.target.GetType(), call.method, call.argument is not null);
        if (m is null) { world.Log.Error($"{call.target.GetType().Name} has no method {call.method}"); return; }
        var arg = m.Parameter is null ? null : Convert(call.argument, value, m.Parameter);
        try { m.Invoke(call.target, arg); }
        catch (Exception ex) when (!world.RethrowExceptions)
        {
            world.Log.Error($"{ex.GetType().Name} in {call.target.GetType().Name}.{call.method} on '{call.target.Name}': {ex.Message}\n{ex.StackTrace}");
        }
    }

    private static object? Convert(string? arg, float? value, Type t)
    {
        if (arg is null) return t == typeof(float) ? value ?? 0f : t == typeof(int) ? (int)(value ?? 0) : null;
        if (t == typeof(string)) return arg;
        if (t == typeof(int)) return int.Parse(arg, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(arg, CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return bool.Parse(arg);
        if (t.IsEnum) return Enum.Parse(t, arg);
        throw new InvalidOperationException($"cannot pass '{arg}' as {t.Name}");
    }
}
