namespace Buccaneer.Desktop;

/// <summary>
/// The drawing rank of each sorting layer, back to front as the project's settings list them
/// (the SortingLayers service, from content/settings/project.json). A layer the settings do not
/// name is drawn just after Default, and reported once.
/// </summary>
public sealed class SortingLayerOrder
{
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
}
