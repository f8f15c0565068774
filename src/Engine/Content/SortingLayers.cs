namespace Buccaneer.Engine;

/// <summary>
/// The sorting layers in drawing order (back to front), from the project settings. A world
/// service the window draws by; content files naming a layer not listed here fail to load.
/// </summary>
public sealed class SortingLayers
{
    public static readonly IReadOnlyList<string> Defaults =
        new[] { "Background", "Default", "Ground", "Items", "Enemies", "Player", "Foreground", "UI" };

    private readonly List<string> _names = new(Defaults);

    public IReadOnlyList<string> Names => _names;

    public void Configure(IEnumerable<string> names)
    {
        var list = names.ToList();
        if (list.Count == 0) throw new ArgumentException("at least one sorting layer is needed");
        var dup = list.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new ArgumentException($"sorting layer \"{dup.Key}\" is listed twice");
        if (list.Any(string.IsNullOrWhiteSpace)) throw new ArgumentException("a sorting layer needs a name");
        _names.Clear();
        _names.AddRange(list);
    }

    public bool Contains(string name) => _names.Contains(name);

    /// <summary>Drawing rank of a layer: lower is drawn first. Unknown names draw with "Default" (or first).</summary>
    public int IndexOf(string name)
    {
        int i = _names.IndexOf(name);
        if (i >= 0) return i;
        i = _names.IndexOf("Default");
        return i >= 0 ? i : 0;
    }
}
