namespace Buccaneer.Engine;

/// <summary>An axis-aligned box as its four edges (no centre and size to round through).</summary>
internal readonly struct Area
{
    public readonly float MinX, MinY, MaxX, MaxY;

    public Area(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    public static Area Of(in OrientedBox box)
    {
        var b = box.Aabb;
        var min = b.Min;
        var max = b.Max;
        return new Area(min.X, min.Y, max.X, max.Y);
    }

    public bool IsEmpty => !(MinX < MaxX && MinY < MaxY);

    public Area Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Area Union(in Area o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public Area Intersect(in Area o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>Closed test: boxes that only touch meet.</summary>
    public bool Meets(in Area o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    /// <summary>
    /// Room for float rounding in the box tests near this area: generous against the few ulps a
    /// centre minus a centre loses, even far from the origin.
    /// </summary>
    public float Slack => 0.01f + 1e-6f * (MathF.Abs(MinX) + MathF.Abs(MaxX) + MathF.Abs(MinY) + MathF.Abs(MaxY));

    public nkast.Aether.Physics2D.Collision.AABB ToAether() =>
        new(new nkast.Aether.Physics2D.Common.Vector2(MinX, MinY), new nkast.Aether.Physics2D.Common.Vector2(MaxX, MaxY));
}

/// <summary>A collider's place in one <see cref="ShapeColumns"/>.</summary>
internal sealed class ColumnSlot
{
    public readonly ColliderProxy Owner;
    public bool Filed;
    public int Col0, Col1;
    public Area Box;
    public long QueryStamp;

    public ColumnSlot(ColliderProxy owner) => Owner = owner;
}

/// <summary>
/// Colliders filed by columns of the x axis (a level is wide, not tall), so a search near a
/// shape reads the few columns it spans rather than walking the broad phase's tree. Only the
/// physics world's trigger search uses these; a filed collider is refiled when its box changes.
/// </summary>
internal sealed class ShapeColumns
{
    private const float Width = 4f;
    // A shape over more columns than this sits in one list every query reads.
    private const int MaxSpan = 64;
    private const int Limit = 1 << 24;
    private const int Wide = int.MinValue;

    private List<ColumnSlot>?[] _cols = new List<ColumnSlot>?[64];
    private int _base = int.MinValue;
    private readonly List<ColumnSlot> _wide = new();
    private long _queryStamp;

    private static int Column(float x)
    {
        float c = MathF.Floor(x / Width);
        return c < -Limit ? -Limit : c > Limit ? Limit : (int)c;
    }

    /// <summary>Files the collider under <paramref name="box"/> (refiled only when its columns change).</summary>
    public void Place(ColumnSlot s, in Area box)
    {
        int c0 = Column(box.MinX), c1 = Column(box.MaxX);
        bool wide = c1 - c0 >= MaxSpan;
        if (s.Filed && (wide ? s.Col0 == Wide : s.Col0 == c0 && s.Col1 == c1))
        {
            s.Box = box;
            return;
        }
        Remove(s);
        s.Filed = true;
        s.Box = box;
        if (wide)
        {
            s.Col0 = s.Col1 = Wide;
            _wide.Add(s);
            return;
        }
        s.Col0 = c0;
        s.Col1 = c1;
        Cover(c0, c1);
        for (int col = c0; col <= c1; col++) (_cols[col - _base] ??= new List<ColumnSlot>()).Add(s);
    }

    public void Remove(ColumnSlot s)
    {
        if (!s.Filed) return;
        s.Filed = false;
        if (s.Col0 == Wide)
        {
            SwapRemove(_wide, s);
            return;
        }
        for (int col = s.Col0; col <= s.Col1; col++) SwapRemove(_cols[col - _base]!, s);
    }

    private static void SwapRemove(List<ColumnSlot> list, ColumnSlot s)
    {
        int i = list.IndexOf(s);
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Adds every filed collider whose box meets <paramref name="area"/> to <paramref name="found"/>, each once.</summary>
    public void Query(in Area area, List<ColliderProxy> found, ColliderProxy? except = null)
    {
        Begin(except);
        QueryMore(area, found);
    }

    /// <summary>Starts a search of several areas that finds each collider once (<paramref name="except"/> never).</summary>
    public void Begin(ColliderProxy? except = null)
    {
        ++_queryStamp;
        if (except is not null) Slot(except).QueryStamp = _queryStamp;
    }

    private ColumnSlot Slot(ColliderProxy c) => _triggers ? c.TriggerSlot : c.ShapeSlot;

    private readonly bool _triggers;

    /// <param name="triggers">Whether this files triggers (in their trigger slot) or every shape.</param>
    public ShapeColumns(bool triggers) => _triggers = triggers;

    /// <summary>Adds what meets <paramref name="area"/> and was not found since <see cref="Begin"/>.</summary>
    public void QueryMore(in Area area, List<ColliderProxy> found)
    {
        long stamp = _queryStamp;
        foreach (var s in _wide)
        {
            if (s.QueryStamp == stamp || !s.Box.Meets(area)) continue;
            s.QueryStamp = stamp;
            found.Add(s.Owner);
        }
        if (_base == int.MinValue) return;
        int c0 = Math.Max(Column(area.MinX), _base), c1 = Math.Min(Column(area.MaxX), _base + _cols.Length - 1);
        for (int col = c0; col <= c1; col++)
        {
            if (_cols[col - _base] is not { } list) continue;
            foreach (var s in list)
            {
                if (s.QueryStamp == stamp || !s.Box.Meets(area)) continue;
                s.QueryStamp = stamp;
                found.Add(s.Owner);
            }
        }
    }

    /// <summary>Makes the column array reach from <paramref name="c0"/> to <paramref name="c1"/>.</summary>
    private void Cover(int c0, int c1)
    {
        if (_base == int.MinValue) _base = c0 - 8;
        int lo = Math.Min(c0, _base), hi = Math.Max(c1, _base + _cols.Length - 1);
        if (lo == _base && hi == _base + _cols.Length - 1) return;
        int size = _cols.Length;
        while (size < hi - lo + 1) size *= 2;
        // Grow towards the side that ran out.
        int newBase = lo < _base ? hi - size + 1 : _base;
        var cols = new List<ColumnSlot>?[size];
        Array.Copy(_cols, 0, cols, _base - newBase, _cols.Length);
        _cols = cols;
        _base = newBase;
    }
}
