using System.Text.Json;

namespace Buccaneer.Desktop;

/// <summary>
/// The drawing rank of each sorting layer, from the project's settings
/// (content/settings/project.json, "sortingLayers": back to front). A layer the settings do not
/// name is drawn just after Default, and reported once.
/// </summary>
public sealed class SortingLayerOrder
{
    /// <summary>Used when the project names no layers.</summary>
    public static readonly string[] FallbackLayers = { "Background", "Default", "Foreground", "UI" };

    private readonly Dictionary<string, int> _rank = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly int _unknownRank;

    public SortingLayerOrder(IReadOnlyList<string> layers, Action<string>? log = null)
    {
        _log = log;
        for (int i = 0; i < layers.Count; i++) _rank.TryAdd(layers[i], i * 2);
        if (!_rank.ContainsKey("Default")) _rank["Default"] = -2;
        _unknownRank = _rank["Default"] + 1;
    }

    public IReadOnlyCollection<string> Names => _rank.Keys;

    public int RankOf(string? layer)
    {
        if (layer is not null && _rank.TryGetValue(layer, out var r)) return r;
        if (_reported.Add(layer ?? "")) _log?.Invoke($"Warning: sorting layer '{layer}' is not in the project's settings; drawn after Default");
        return _unknownRank;
    }

    /// <summary>Reads the layer names from the project's settings file, or the fallback list when it has none.</summary>
    public static IReadOnlyList<string> ReadLayers(string? contentRoot)
    {
        var path = contentRoot is null ? null : Path.Combine(contentRoot, "settings", "project.json");
        if (path is null || !File.Exists(path)) return FallbackLayers;
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("sortingLayers", out var arr) || arr.ValueKind != JsonValueKind.Array) return FallbackLayers;
        var names = new List<string>();
        foreach (var e in arr.EnumerateArray())
        {
            // Either plain names or objects with a "name".
            if (e.ValueKind == JsonValueKind.String) names.Add(e.GetString()!);
            else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) names.Add(n.GetString()!);
            else throw new InvalidDataException($"{path}: \"sortingLayers\" entries must be layer names");
        }
        return names;
    }
}
