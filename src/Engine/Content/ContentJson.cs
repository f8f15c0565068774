/*
 * Loads content files as JSON and reads values out of them under strict checks, so that a mistake
 * is reported with its file and place. A reader calls Load once, passes each object to
 * ExpectObject to refuse unknown keys, then fetches values with Req or Opt and converts them with
 * Str, Float, Int or Bool. The helpers that take a key want the place of the enclosing object and
 * add the key themselves; the converters want the place of the value itself.
 */
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>Strict reading of content JSON: wrong kinds and unknown keys are errors, never ignored.</summary>
internal static class ContentJson
{
    /// <summary>
    /// Comments and trailing commas are accepted in the files and dropped by the parser, so no
    /// reader has to handle them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses a file under the content root; <paramref name="relative"/> is what errors name.</summary>
    public static JsonElement Load(string root, string relative)
    {
        var full = Path.Combine(root, relative);
        if (!File.Exists(full)) throw new ContentException(relative, null, null, "file not found");
        var bytes = File.ReadAllBytes(full);
        // The parser checks the structure, not the bytes inside strings: a bad byte would only
        // fail later, far from the file, when the string is read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new ContentException(relative, null, null, $"not UTF-8 text (line {LineOfFirstBadByte(bytes)}); save the file as UTF-8");
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            // The document is disposed on return and its elements become unusable with it; the
            // clone owns its data and can outlive it.
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new ContentException(relative, null, null, $"not valid JSON (line {ex.LineNumber + 1}): {WithoutPosition(ex.Message)}", ex);
        }
    }

    private static int LineOfFirstBadByte(byte[] bytes)
    {
        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int read, out _, replaceInvalidSequences: false);
        return 1 + bytes.AsSpan(0, read).Count((byte)'\n');
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The raw text is quoted for strings and numbers only, since an object or array could run to
    /// many lines. A quoted number reads as: expected a number, got a string ("12").
    /// </summary>
    public static ContentException WrongKind(ContentPlace p, JsonElement e, string expected) =>
        p.Error($"expected {expected}, got {Kind(e)}" + (e.ValueKind is JsonValueKind.String or JsonValueKind.Number ? $" ({e.GetRawText()})" : ""));

    /// <summary>Checks that <paramref name="e"/> is an object whose keys are all among <paramref name="allowed"/>.</summary>
    public static void ExpectObject(JsonElement e, ContentPlace p, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw WrongKind(p, e, "an object");
        // Key names must match exactly, case included. The error is placed at the offending key,
        // not at the object.
        foreach (var prop in e.EnumerateObject())
            if (Array.IndexOf(allowed, prop.Name) < 0)
                throw p.Sub(prop.Name).Error($"unknown key (expected one of: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Null means the key is absent. A key written as JSON null still comes back as an element, so
    /// the Opt helpers reject it as a wrong kind instead of using the fallback.
    /// </summary>
    public static JsonElement? Opt(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) ? v : null;

    public static JsonElement Req(JsonElement obj, string key, ContentPlace p) =>
        obj.TryGetProperty(key, out var v) ? v : throw p.Sub(key).Error("missing");

    public static string Str(JsonElement e, ContentPlace p) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw WrongKind(p, e, "a string");

    public static float Float(JsonElement e, ContentPlace p) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw WrongKind(p, e, "a number");

    public static int Int(JsonElement e, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Number) throw WrongKind(p, e, "a whole number");
        // TryGetInt32 refuses both fractions and values beyond the int range, so 2.5 and
        // 3000000000 end in the same error.
        return e.TryGetInt32(out var i) ? i : throw p.Error($"expected a whole number, got {e.GetRawText()}");
    }

    public static bool Bool(JsonElement e, ContentPlace p) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongKind(p, e, "true or false"),
    };

    public static string? OptStr(JsonElement obj, string key, ContentPlace p) =>
        Opt(obj, key) is { } v ? Str(v, p.Sub(key)) : null;

    public static float OptFloat(JsonElement obj, string key, ContentPlace p, float fallback) =>
        Opt(obj, key) is { } v ? Float(v, p.Sub(key)) : fallback;

    public static int OptInt(JsonElement obj, string key, ContentPlace p, int fallback) =>
        Opt(obj, key) is { } v ? Int(v, p.Sub(key)) : fallback;

    public static bool OptBool(JsonElement obj, string key, ContentPlace p, bool fallback) =>
        Opt(obj, key) is { } v ? Bool(v, p.Sub(key)) : fallback;

    /// <summary>The parser ends its message with its own zero-based position, which would contradict the line given before it.</summary>
    internal static string WithoutPosition(string message)
    {
        // Cuts from the parser's position suffix onwards; a message without one is returned
        // unchanged.
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at].TrimEnd();
    }
}
