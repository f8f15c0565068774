namespace Buccaneer.Engine;

/// <summary>
/// The project's 32 physics layers by name and the pairs of layers that never touch. A world
/// service: <c>world.Service&lt;LayerSettings&gt;()</c>. The content loader configures it from the
/// project settings; until then it holds the engine's and the game's usual layers.
/// </summary>
public sealed class LayerSettings
{
    public const int Count = 32;

    private static readonly string[] DefaultNames = BuildDefaults();

    private readonly string[] _names = new string[Count];
    // Bit j of _ignored[i]: layers i and j do not collide (kept symmetric).
    private readonly uint[] _ignored = new uint[Count];

    public LayerSettings() => DefaultNames.CopyTo(_names, 0);

    /// <summary>Raised when names or the collision matrix change, so contacts can be filtered again.</summary>
    public event Action? Changed;

    private static string[] BuildDefaults()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[6] = "Ground";
        n[7] = "Player";
        n[8] = "Enemy";
        n[9] = "Item";
        n[10] = "Box";
        n[11] = "Trap";
        n[12] = "Platform";
        n[13] = "Camera";
        n[14] = "Piece";
        return n;
    }

    /// <summary>
    /// Replaces every layer name (index = layer number; empty or null entries stay unnamed) and the
    /// collision matrix (pairs of layer names that do not collide; everything else collides).
    /// </summary>
    public void Configure(string?[] names, IEnumerable<(string A, string B)> ignoredPairs)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(ignoredPairs);
        if (names.Length > Count) throw new ArgumentException($"at most {Count} layers, got {names.Length}", nameof(names));
        var newNames = new string[Count];
        Array.Fill(newNames, "");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i]?.Trim() ?? "";
            if (name.Length == 0) continue;
            if (!seen.Add(name)) throw new ArgumentException($"layer name \"{name}\" is used twice", nameof(names));
            newNames[i] = name;
        }
        var newIgnored = new uint[Count];
        foreach (var (a, b) in ignoredPairs)
        {
            int la = Find(newNames, a), lb = Find(newNames, b);
            if (la < 0) throw new ArgumentException($"collision matrix names unknown layer \"{a}\"", nameof(ignoredPairs));
            if (lb < 0) throw new ArgumentException($"collision matrix names unknown layer \"{b}\"", nameof(ignoredPairs));
            newIgnored[la] |= 1u << lb;
            newIgnored[lb] |= 1u << la;
        }
        newNames.CopyTo(_names, 0);
        newIgnored.CopyTo(_ignored, 0);
        Changed?.Invoke();
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => Find(_names, name);

    /// <summary>The layer's name; empty for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>A mask of the named layers, as content files give them. An unknown name is a content error.</summary>
    public LayerMask Mask(params string[] names)
    {
        int v = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l < 0) throw new ArgumentException($"unknown physics layer \"{name}\"", nameof(names));
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public bool Collides(int a, int b) =>
        a is < 0 or >= Count || b is < 0 or >= Count || (_ignored[a] & (1u << b)) == 0;

    /// <summary>Sets one cell of the collision matrix (both ways).</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(a));
        if (b is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(b));
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
        Changed?.Invoke();
    }

    private static int Find(string[] names, string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
