using System.Globalization;
using System.Reflection;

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
/// A list of listeners: calls stored in content (copied with templates) and listeners added at
/// run time (not copied). Invoked in that order.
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

    internal UiEvent CopyWith(Func<object?, object?> map)
    {
        var copy = new UiEvent();
        foreach (var c in calls)
            copy.calls.Add(new PersistentCall { target = map(c.target) as Component, method = c.method, argument = c.argument });
        return copy;
    }
}

/// <summary>Calls a stored method by name on its target; the loader has checked that it exists.</summary>
public static class PersistentInvoker
{
    public static MethodInfo? Find(Type type, string method, bool withArgument) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == method && m.GetParameters().Length == (withArgument ? 1 : 0))
        ?? (withArgument ? null : type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == method && m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(float)));

    public static void Invoke(World world, PersistentCall call, float? value)
    {
        // A stored call is a plain method call: it reaches a hidden dialog's behaviour too (that is
        // how a button opens it); only a destroyed target is skipped.
        if (call.target is null || !call.target.IsAlive) return;
        var m = Find(call.target.GetType(), call.method, call.argument is not null);
        if (m is null) { world.Log.Error($"{call.target.GetType().Name} has no method {call.method}"); return; }
        object?[] args = m.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { Convert(call.argument, value, m.GetParameters()[0].ParameterType) };
        try { m.Invoke(call.target, args); }
        catch (TargetInvocationException ex) when (!world.RethrowExceptions)
        {
            var inner = ex.InnerException ?? ex;
            world.Log.Error($"{inner.GetType().Name} in {call.target.GetType().Name}.{call.method} on '{call.target.Name}': {inner.Message}\n{inner.StackTrace}");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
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
