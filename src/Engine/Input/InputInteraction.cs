using System.Globalization;

namespace Buccaneer.Engine;

/// <summary>When a "Press" interaction reports "performed".</summary>
public enum PressBehavior
{
    /// <summary>Once per press, at the press.</summary>
    PressOnly = 0,
    /// <summary>Once per press, at the release.</summary>
    ReleaseOnly = 1,
    /// <summary>At the press and again at the release (the value is then 0).</summary>
    PressAndRelease = 2,
}

/// <summary>The one interaction kind the game's descriptions use: "Press" with its parameters.</summary>
public sealed record PressInteraction(PressBehavior Behavior, float PressPoint)
{
    public const float DefaultPressPoint = 0.5f;

    /// <summary>
    /// Reads an interactions string: empty (none), "Press" or "Press(behavior=N,pressPoint=F)".
    /// Anything else is refused so that a typo in a description does not silently change the controls.
    /// </summary>
    public static PressInteraction? Parse(string text, string where)
    {
        var s = text.Trim();
        if (s.Length == 0) return null;
        if (s.Contains(';')) throw new InputActionsException($"{where}: only one interaction is supported, got \"{text}\"");
        string name = s, args = "";
        int open = s.IndexOf('(');
        if (open >= 0)
        {
            if (!s.EndsWith(')')) throw new InputActionsException($"{where}: interaction \"{text}\" lacks its closing parenthesis");
            name = s[..open].Trim();
            args = s[(open + 1)..^1];
        }
        if (!name.Equals("Press", StringComparison.OrdinalIgnoreCase))
            throw new InputActionsException($"{where}: interaction \"{name}\" is not supported (only \"Press\")");
        var behavior = PressBehavior.PressOnly;
        var point = DefaultPressPoint;
        foreach (var part in args.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2) throw new InputActionsException($"{where}: interaction parameter \"{part}\" is not name=value");
            if (kv[0].Equals("behavior", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) || b is < 0 or > 2)
                    throw new InputActionsException($"{where}: press behavior \"{kv[1]}\" is not 0, 1 or 2");
                behavior = (PressBehavior)b;
            }
            else if (kv[0].Equals("pressPoint", StringComparison.OrdinalIgnoreCase))
            {
                if (!float.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out point) || point <= 0 || point > 1)
                    throw new InputActionsException($"{where}: press point \"{kv[1]}\" is not above 0 and at most 1");
            }
            else throw new InputActionsException($"{where}: \"Press\" has no parameter \"{kv[0]}\"");
        }
        return new PressInteraction(behavior, point);
    }
}
