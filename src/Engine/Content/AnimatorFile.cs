/*
 * Turns an animator controller's JSON into an AnimatorController and checks that its names agree
 * with each other. Load reads a named file and passes its root element to Parse, which calls
 * Condition for each entry in a transition's "when". Parameters and states must be read first,
 * because the default state, the transitions and their conditions are looked up in those two
 * dictionaries. The first problem found ends the read with an error that names its place, carried
 * by a ContentPlace that grows with each step into the JSON.
 */
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Reads an animator controller:
/// <code>
/// {"default": "Idle", "parameters": {"State": "Int", "Attack": "Trigger"},
///  "states": {"Idle": "CaptainHook/idle", "Run": "CaptainHook/run"},
///  "transitions": [{"from": "Idle" | "*", "to": "Run", "when": [["State", "Equals", 1]], "exitTime": 1.0}]}
/// </code>
/// A transition with "exitTime" waits for that normalised time of the state's clip.
/// </summary>
internal static class AnimatorFile
{
    public static AnimatorController Load(ContentLibrary lib, string name)
    {
        var file = $"animators/{name}.json";
        return Parse(lib, name, ContentJson.Load(lib.Root, file), new ContentPlace(file));
    }

    /// <summary>A controller written in place (a scene or template field), named after where it stands.</summary>
    public static AnimatorController Parse(ContentLibrary lib, string name, JsonElement json, ContentPlace p)
    {
        ContentJson.ExpectObject(json, p, "default", "parameters", "states", "transitions");

        // Ordinal keys make names case-sensitive: a condition on "state" does not find a parameter
        // called "State".
        var parameters = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        if (ContentJson.Opt(json, "parameters") is { } pars)
        {
            if (pars.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("parameters"), pars, "an object");
            foreach (var par in pars.EnumerateObject())
            {
                var pp = p.Sub("parameters").Sub(par.Name);
                var type = ContentJson.Str(par.Value, pp);
                // TryParse also accepts numbers written as text, so "1" would pass as a type
                // without the digit test. An empty string fails the parse first, so type[0] is not
                // reached for it.
                if (!Enum.TryParse<AnimatorParameterType>(type, false, out var t) || !Enum.IsDefined(t) || char.IsDigit(type[0]))
                    throw pp.Error($"unknown parameter type '{type}' (Int, Float, Bool or Trigger)");
                parameters[par.Name] = t;
            }
        }

        var states = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        var statesJson = ContentJson.Req(json, "states", p);
        if (statesJson.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("states"), statesJson, "an object");
        foreach (var st in statesJson.EnumerateObject())
        {
            var sp = p.Sub("states").Sub(st.Name);
            // A null clip still adds the key, so a state without animation can be the default or
            // either end of a transition.
            if (st.Value.ValueKind == JsonValueKind.Null) { states[st.Name] = null; continue; }
            var clipName = ContentJson.Str(st.Value, sp);
            states[st.Name] = lib.TryLoadClip(clipName, out var problem) ?? throw sp.Error(problem!);
        }

        var defaultState = ContentJson.Str(ContentJson.Req(json, "default", p), p.Sub("default"));
        if (!states.ContainsKey(defaultState)) throw p.Sub("default").Error($"'{defaultState}' is not one of the states");

        var transitions = new List<AnimatorTransition>();
        if (ContentJson.Opt(json, "transitions") is { } trs)
        {
            if (trs.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("transitions"), trs, "an array");
            int i = 0;
            foreach (var tr in trs.EnumerateArray())
            {
                // Sub joins an index without a dot, so the second condition of the first
                // transition is reported as "transitions[0].when[1]".
                var tp = p.Sub("transitions").Sub($"[{i++}]");
                ContentJson.ExpectObject(tr, tp, "from", "to", "when", "exitTime", "canTransitionToSelf");
                var from = ContentJson.Str(ContentJson.Req(tr, "from", tp), tp.Sub("from"));
                var to = ContentJson.Str(ContentJson.Req(tr, "to", tp), tp.Sub("to"));
                // "*" skips the lookup and is stored below as a null source state. It has no such
                // meaning in "to", which must name a state.
                if (from != "*" && !states.ContainsKey(from)) throw tp.Sub("from").Error($"'{from}' is not one of the states");
                if (!states.ContainsKey(to)) throw tp.Sub("to").Error($"'{to}' is not one of the states");
                var conditions = new List<AnimatorCondition>();
                if (ContentJson.Opt(tr, "when") is { } when)
                {
                    if (when.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(tp.Sub("when"), when, "an array of conditions");
                    int j = 0;
                    foreach (var c in when.EnumerateArray())
                        conditions.Add(Condition(c, tp.Sub("when").Sub($"[{j++}]"), parameters));
                }
                float? exit = ContentJson.Opt(tr, "exitTime") is { } e ? ContentJson.Float(e, tp.Sub("exitTime")) : null;
                // Whether "exitTime" was given is kept apart from its value: a written 0 gives
                // HasExitTime true with 0, while leaving it out gives false with a filler of 1.
                transitions.Add(new AnimatorTransition(from == "*" ? null : from, to, conditions,
                    HasExitTime: exit is not null, ExitTime: exit ?? 1f,
                    CanTransitionToSelf: ContentJson.OptBool(tr, "canTransitionToSelf", tp, false)));
            }
        }

        // The constructor's own argument errors are rethrown with the controller's place, keeping
        // the first exception as the inner one.
        try { return new AnimatorController(name, defaultState, states, parameters, transitions); }
        catch (ArgumentException ex) { throw p.Error(ex.Message, ex); }
    }

    private static AnimatorCondition Condition(JsonElement c, ContentPlace p, Dictionary<string, AnimatorParameterType> parameters)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 2 or > 3)
            throw ContentJson.WrongKind(p, c, "[parameter, mode] or [parameter, mode, value]");
        var par = ContentJson.Str(c[0], p);
        if (!parameters.TryGetValue(par, out var type)) throw p.Error($"unknown parameter '{par}'");
        var modeName = ContentJson.Str(c[1], p);
        if (!Enum.TryParse<ConditionMode>(modeName, false, out var mode) || char.IsDigit(modeName[0]))
            throw p.Error($"unknown condition mode '{modeName}' (If, IfNot, Equals, NotEqual, Greater, Less)");
        // The array length must fit the mode: ["Attack", "If"] has two entries, ["State",
        // "Equals", 1] has three. A leftover or missing value is an error, not ignored or
        // defaulted.
        bool needsValue = mode is not (ConditionMode.If or ConditionMode.IfNot);
        if (needsValue && c.GetArrayLength() != 3) throw p.Error($"mode {mode} needs a value to compare with");
        if (!needsValue && c.GetArrayLength() != 2) throw p.Error($"mode {mode} takes no value");
        if (type == AnimatorParameterType.Trigger && needsValue) throw p.Error($"trigger '{par}' can only be tested with If or IfNot");
        // If and IfNot store 0 as the value, since c[2] does not exist for them.
        return new AnimatorCondition(par, mode, needsValue ? ContentJson.Float(c[2], p) : 0);
    }
}
