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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Area Of(in OrientedBox box)
    {
        if (box.AxisAligned)
            return new Area(box.Center.X - box.Half.X, box.Center.Y - box.Half.Y, box.Center.X + box.Half.X, box.Center.Y + box.Half.Y);
        var b = box.Aabb;
        var min = b.Min;
        var max = b.Max;
        return new Area(min.X, min.Y, max.X, max.Y);
    }

    public bool IsEmpty => !(MinX < MaxX && MinY < MaxY);

    public Area Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Area Union(in Area o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public Area Intersect(in Area o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>
    /// The four bands that make up <paramref name="outer"/> less the inside of
    /// <paramref name="inner"/>: the sides the whole height, the bottom and top between them.
    /// </summary>
    public static void Ring(in Area outer, in Area inner, Span<Area> bands)
    {
        bands[0] = new Area(outer.MinX, outer.MinY, inner.MinX, outer.MaxY);
        bands[1] = new Area(inner.MaxX, outer.MinY, outer.MaxX, outer.MaxY);
        bands[2] = new Area(inner.MinX, outer.MinY, inner.MaxX, inner.MinY);
        bands[3] = new Area(inner.MinX, inner.MaxY, inner.MaxX, outer.MaxY);
    }

    public bool Holds(in Area o) => MinX <= o.MinX && MinY <= o.MinY && MaxX >= o.MaxX && MaxY >= o.MaxY;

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
    /// <summary>Made and not yet filed: the cells of <see cref="ShapeColumns.Prepare"/> keep room for it.</summary>
    public bool Promised;
    public int PCol0, PCol1, PRow0, PRow1;
    public int Col0, Col1, Row0, Row1;
    public bool Trigger;
    /// <summary>The box it is filed under (holding its own).</summary>
    public Area Box;
    public int Pos;
    public long QueryStamp;
    /// <summary>Counts every filing and removal: a note of where it was filed is current while this stays.</summary>
    public int Version;
    /// <summary>For a shape filed with the wide ones: the shapes filed near its edges.</summary>
    public EdgeList? Edges;
    /// <summary>The edge list it was last noted in, and where: a shape moving there is noted again in place.</summary>
    public EdgeList? NotedIn;
    public int NoteAt;

    public ColumnSlot(ColliderProxy owner) => Owner = owner;
}

/// <summary>
/// The shapes filed near a wide shape's edges, kept so that the bands its moves sweep are read
/// from a short list rather than from dozens of cells. It covers the ring inside
/// <see cref="Outer"/> and not strictly inside <see cref="Inner"/>: made with one search of that
/// ring, then every shape filed since whose box meets it is noted. A note goes stale when its
/// shape is filed again or removed (the versions differ); the current one is then noted too.
/// </summary>
internal sealed class EdgeList
{
    public struct Note
    {
        public Area Box;
        public ColumnSlot Slot;
        public int Version;
        public bool Trigger;
    }

    // Room made with the shape, so keeping the list makes no garbage in play; a ring holding
    // more is not kept (its searches go to the cells).
    public const int Room = 256;

    public Area Outer, Inner;
    public readonly Note[] Notes = new Note[Room];
    public int Count;
    /// <summary>Listed with the columns: every filing is noted.</summary>
    public bool Kept;
    /// <summary>Made from its search, before any note of a filing since: more notes than that soon mean it is made anew.</summary>
    public int Made;

    public bool Meets(in Area box) =>
        box.Meets(Outer) && !(box.MinX > Inner.MinX && box.MaxX < Inner.MaxX && box.MinY > Inner.MinY && box.MaxY < Inner.MaxY);

    public bool Add(ColumnSlot s)
    {
        int at = s.NotedIn == this && s.NoteAt < Count && Notes[s.NoteAt].Slot == s ? s.NoteAt : Count;
        if (at == Room) return false;
        Notes[at] = new Note { Box = s.Box, Slot = s, Version = s.Version, Trigger = s.Trigger };
        if (at == Count) Count++;
        (s.NotedIn, s.NoteAt) = (this, at);
        return true;
    }
}

/// <summary>
/// The grid's cells in one flat array, column after column, over the range asked of it so far:
/// a cell is found with one read rather than a column and then a row.
/// </summary>
internal sealed class CellGrid
{
    // Past this many cells the grid does not grow: a shape that would need it is filed as wide.
    public const int MaxSize = 1 << 22;
    // A grid up to this many cells grown for a shape filed the first time makes all its cells then,
    // with room for a crowded spot, so a shape moving into a cell it never saw later makes no
    // garbage in play.
    private const int MadeAhead = 1 << 14;
    public const int RoomAhead = 16;

    private Cell?[] _cells = Array.Empty<Cell?>();
    // Per cell, packed: the last search step a shape filed there moved at (its low bits) and how
    // many did then, kept apart from the cells so marking every moving shape's cells reads no
    // cell. A mark left from a step as many steps ago reads as moved: a search not skipped.
    private int[] _moves = Array.Empty<int>();
    private const int MoveBits = 8, MostMoves = (1 << MoveBits) - 1;
    public int Col0, Row0, Cols, Rows;

    public bool IsEmpty => Cols == 0;
    public int ColLast => Col0 + Cols - 1;
    public int RowLast => Row0 + Rows - 1;

    public Cell? this[int col, int row] =>
        (uint)(col - Col0) < (uint)Cols && (uint)(row - Row0) < (uint)Rows ? _cells[(col - Col0) * Rows + (row - Row0)] : null;

    /// <summary>The cells, column after column (<see cref="Rows"/> to a column, from <see cref="Col0"/> and <see cref="Row0"/>).</summary>
    public Cell?[] Cells => _cells;

    public Cell Get(int col, int row) => _cells[(col - Col0) * Rows + (row - Row0)] ??= new Cell();

    /// <summary>Counts a shape filed over these cells (which the grid covers) as moved at <paramref name="step"/>.</summary>
    public void MarkMoved(int c0, int c1, int r0, int r1, long step)
    {
        var moves = _moves;
        int stamp = (int)(step << MoveBits), rows = Rows;
        for (int col = c0; col <= c1; col++)
        {
            int at = (col - Col0) * rows - Row0;
            for (int row = r0; row <= r1; row++)
            {
                ref int m = ref moves[at + row];
                int count = (m & ~MostMoves) == stamp ? m & MostMoves : 0;
                m = stamp | Math.Min(count + 1, MostMoves);
            }
        }
    }

    /// <summary>
    /// Whether more shapes moved at <paramref name="step"/> in a cell of the range (which the grid
    /// covers) than <paramref name="a"/> and <paramref name="b"/> are filed in there.
    /// </summary>
    public bool MovedBesides(int c0, int c1, int r0, int r1, long step, ColumnSlot a, ColumnSlot? b)
    {
        var moves = _moves;
        int stamp = (int)(step << MoveBits), rows = Rows;
        for (int col = c0; col <= c1; col++)
        {
            int at = (col - Col0) * rows - Row0;
            for (int row = r0; row <= r1; row++)
            {
                int m = moves[at + row];
                if ((m & ~MostMoves) == stamp && (m & MostMoves) > Over(a, col, row) + (b is null ? 0 : Over(b, col, row))) return true;
            }
        }
        return false;
    }

    private static int Over(ColumnSlot s, int col, int row) =>
        s.Filed && col >= s.Col0 && col <= s.Col1 && row >= s.Row0 && row <= s.Row1 ? 1 : 0;

    /// <summary>Whether the grid reaches over the columns and rows given.</summary>
    public bool Covers(int c0, int c1, int r0, int r1) => !IsEmpty && c0 >= Col0 && c1 <= ColLast && r0 >= Row0 && r1 <= RowLast;

    /// <summary>Whether every cell of the range is made and has room for one more shape.</summary>
    public bool HasRoom(int c0, int c1, int r0, int r1)
    {
        for (int col = c0; col <= c1; col++)
            for (int row = r0; row <= r1; row++)
                if (this[col, row] is not { } cell || cell.Count == cell.Items.Length) return false;
        return true;
    }

    /// <summary>Makes the grid reach over the columns and rows given; false when that would make it too big.</summary>
    public bool Cover(int c0, int c1, int r0, int r1, bool ahead = false)
    {
        if (IsEmpty)
        {
            // Room around the first shape for the ones near it.
            return Resize(c0 - 4, c1 + 4, r0 - 4, r1 + 4, ahead);
        }
        if (c0 >= Col0 && c1 <= ColLast && r0 >= Row0 && r1 <= RowLast) return true;
        // Grow by at least the size it has on the side that ran out, so growing costs little in all.
        int nc0 = c0 < Col0 ? Math.Min(c0, Col0 - Cols) : Col0, nc1 = c1 > ColLast ? Math.Max(c1, ColLast + Cols) : ColLast;
        int nr0 = r0 < Row0 ? Math.Min(r0, Row0 - Rows) : Row0, nr1 = r1 > RowLast ? Math.Max(r1, RowLast + Rows) : RowLast;
        return Resize(nc0, nc1, nr0, nr1, ahead) || Resize(Math.Min(c0, Col0), Math.Max(c1, ColLast), Math.Min(r0, Row0), Math.Max(r1, RowLast), ahead);
    }

    private bool Resize(int c0, int c1, int r0, int r1, bool ahead)
    {
        long size = (long)(c1 - c0 + 1) * (r1 - r0 + 1);
        if (size > MaxSize) return false;
        var cells = new Cell?[size];
        int rows = r1 - r0 + 1;
        for (int col = 0; col < Cols; col++)
            Array.Copy(_cells, col * Rows, cells, (Col0 + col - c0) * rows + (Row0 - r0), Rows);
        _cells = cells;
        // Marks are for the step under way; the grid grows only as shapes are made, between searches.
        _moves = new int[size];
        (Col0, Row0, Cols, Rows) = (c0, r0, c1 - c0 + 1, rows);
        if (ahead && size <= MadeAhead)
            for (int i = 0; i < cells.Length; i++) cells[i] ??= new Cell(RoomAhead);
        return true;
    }
}

/// <summary>
/// One cell's shapes, each with its box kept inline, so a search reads the boxes in a row of
/// memory and touches a shape's own objects only when its box meets the area.
/// </summary>
internal sealed class Cell
{
    public struct Entry
    {
        public Area Box;
        public ColumnSlot Slot;
        public bool Trigger;
    }

    public Entry[] Items;
    public int Count, Triggers;
    /// <summary>Shapes made that will be filed here (room is kept for them).</summary>
    public int Expected;

    public Cell(int room = 4) => Items = new Entry[room];

    /// <summary>Room for <paramref name="room"/> shapes, made ahead of the frames that file them.</summary>
    public void Reserve(int room)
    {
        // Doubling: a level's shapes are made one by one.
        if (Items.Length < room) Array.Resize(ref Items, Math.Max(room, 2 * Items.Length));
    }

    public void Add(ColumnSlot s, in Area box, bool trigger)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        s.Pos = Count;
        Items[Count++] = new Entry { Box = box, Slot = s, Trigger = trigger };
        if (trigger) Triggers++;
    }

    // A shape in one cell keeps its place there (Pos); one over several is looked for.
    private int IndexOf(ColumnSlot s)
    {
        if (s.Pos < Count && Items[s.Pos].Slot == s) return s.Pos;
        for (int i = 0; i < Count; i++)
            if (Items[i].Slot == s) return i;
        return -1;
    }

    public void Remove(ColumnSlot s)
    {
        int i = IndexOf(s);
        if (Items[i].Trigger) Triggers--;
        Items[i] = Items[--Count];
        Items[Count] = default;
        if (i < Count) Items[i].Slot.Pos = i;
    }

    public void Update(ColumnSlot s, in Area box) => Items[IndexOf(s)].Box = box;
}

/// <summary>
/// Colliders filed in cells of a grid over the world, so a search near a shape reads the few
/// cells it spans rather than walking the broad phase's tree. Only the physics world's trigger
/// search uses these; a filed collider is refiled when its box changes.
/// </summary>
internal sealed class ShapeColumns
{
    private const float CellSize = 4f;
    private const float PerCell = 1 / CellSize;
    // A shape over more cells than this sits in one list every query reads.
    private const int MaxCells = 256;
    // A trigger over more than this (the camera's area) too: moving it then rewrites one entry
    // instead of dozens of cells.
    private const int MaxTriggerCells = 24;
    private const int Limit = 1 << 24;
    private const int Wide = int.MinValue;

    private readonly CellGrid _grid = new();
    private readonly Cell _wide = new();
    private long _queryStamp;


    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Index(float x)
    {
        float c = MathF.Floor(x * PerCell);
        return c < -Limit ? -Limit : c > Limit ? Limit : (int)c;
    }

    /// <summary>
    /// How many shapes the cells a box of this size can span hold at their usual room: the most
    /// contacts a trigger of that box meets among shapes filed in cells.
    /// </summary>
    public static int MostNear(in Area box)
    {
        long cols = (long)MathF.Ceiling((box.MaxX - box.MinX) * PerCell) + 1, rows = (long)MathF.Ceiling((box.MaxY - box.MinY) * PerCell) + 1;
        return (int)Math.Min(cols * rows, MaxCells) * CellGrid.RoomAhead;
    }

    /// <summary>Room among the wide shapes for every collider listed: any of them may end up there in play.</summary>
    public void Reserve(int shapes) => _wide.Reserve(shapes);

    /// <summary>
    /// Room for a shape just made (the frame that brings it into play): the grid reaches over
    /// <paramref name="box"/>, with its cells made, and each of those cells has room for it and
    /// for the others made before they are filed.
    /// </summary>
    public void Prepare(ColumnSlot s, in Area box)
    {
        int c0 = Index(box.MinX), c1 = Index(box.MaxX), r0 = Index(box.MinY), r1 = Index(box.MaxY);
        long cells = (long)(c1 - c0 + 1) * (r1 - r0 + 1);
        if (cells > MaxTriggerCells) s.Edges ??= new EdgeList();
        if (cells > MaxCells || !_grid.Cover(c0, c1, r0, r1, ahead: true)) return;
        Unpromise(s);
        (s.Promised, s.PCol0, s.PCol1, s.PRow0, s.PRow1) = (true, c0, c1, r0, r1);
        for (int col = c0; col <= c1; col++)
            for (int row = r0; row <= r1; row++)
            {
                var cell = _grid.Get(col, row);
                cell.Expected++;
                cell.Reserve(cell.Count + cell.Expected);
            }
    }

    private void Unpromise(ColumnSlot s)
    {
        if (!s.Promised) return;
        s.Promised = false;
        for (int col = s.PCol0; col <= s.PCol1; col++)
            for (int row = s.PRow0; row <= s.PRow1; row++)
                if (_grid[col, row] is { } cell) cell.Expected--;
    }

    /// <summary>
    /// Files the collider under <paramref name="box"/>, marked as a trigger or not (refiled only
    /// when its cells change).
    /// <para>
    /// Filing never grows the grid or a cell (<see cref="Prepare"/> does, as a shape is made): a
    /// shape past the grid's edge, over a cell not made or in a full one is filed with the wide
    /// ones. Every search reads those and every use of what it finds tests the boxes, so it is
    /// found just the same, and a shape moving in play makes no garbage.
    /// </para>
    /// </summary>
    public void Place(ColumnSlot s, in Area box, bool trigger)
    {
        int c0 = Index(box.MinX), c1 = Index(box.MaxX), r0 = Index(box.MinY), r1 = Index(box.MaxY);
        Unpromise(s);
        bool wide = (long)(c1 - c0 + 1) * (r1 - r0 + 1) > (trigger ? MaxTriggerCells : MaxCells) || !_grid.Covers(c0, c1, r0, r1);
        if (s.Filed && s.Trigger == trigger && (wide ? s.Col0 == Wide : s.Col0 == c0 && s.Col1 == c1 && s.Row0 == r0 && s.Row1 == r1))
        {
            s.Box = box;
            if (wide) _wide.Update(s, box);
            else
                for (int col = c0; col <= c1; col++)
                    for (int row = r0; row <= r1; row++) _grid[col, row]!.Update(s, box);
            Filed(s);
            return;
        }
        Remove(s);
        s.Box = box;
        s.Filed = true;
        s.Trigger = trigger;
        if (!wide && !_grid.HasRoom(c0, c1, r0, r1)) wide = true;
        if (wide)
        {
            s.Col0 = s.Col1 = Wide;
            _wide.Add(s, box, trigger);
        }
        else
        {
            (s.Col0, s.Col1, s.Row0, s.Row1) = (c0, c1, r0, r1);
            for (int col = c0; col <= c1; col++)
                for (int row = r0; row <= r1; row++) _grid.Get(col, row).Add(s, box, trigger);
        }
        Filed(s);
    }

    // The edge lists kept up to date with every filing.
    private readonly List<EdgeList> _edgeLists = new();

    /// <summary>A shape was filed anew: noted in every kept edge list its box meets but its own.</summary>
    private void Filed(ColumnSlot s)
    {
        s.Version++;
        var lists = _edgeLists;
        for (int i = lists.Count - 1; i >= 0; i--)
        {
            var e = lists[i];
            if (e == s.Edges || !e.Meets(s.Box)) continue;
            // Crowded with stale notes (or full): made anew at its next use.
            if (e.Count >= 2 * e.Made + 32 || !e.Add(s)) Drop(e);
        }
    }

    private void Drop(EdgeList e)
    {
        if (!e.Kept) return;
        e.Kept = false;
        e.Count = 0;
        _edgeLists.Remove(e);
    }

    public void Remove(ColumnSlot s)
    {
        if (!s.Filed) return;
        s.Filed = false;
        s.Version++;
        if (s.Edges is { } edges) Drop(edges);
        if (s.Col0 == Wide)
        {
            _wide.Remove(s);
            return;
        }
        for (int col = s.Col0; col <= s.Col1; col++)
            for (int row = s.Row0; row <= s.Row1; row++) _grid[col, row]!.Remove(s);
    }

    public static bool IsWide(ColumnSlot s) => s.Col0 == Wide;

    /// <summary>Notes in its cells that a filed shape moved at this step (a wide one is listed in <paramref name="wide"/>).</summary>
    public void MarkMoved(ColumnSlot s, long step, ShapeList wide)
    {
        if (!s.Filed) return;
        if (s.Col0 == Wide)
        {
            wide.Add(s.Owner);
            return;
        }
        _grid.MarkMoved(s.Col0, s.Col1, s.Row0, s.Row1, step);
    }

    /// <summary>Whether a shape other than <paramref name="a"/> and <paramref name="b"/> (both filed in cells) moved at this step in a cell <paramref name="area"/> meets.</summary>
    public bool MovedNear(in Area area, long step, ColumnSlot a, ColumnSlot? b)
    {
        var grid = _grid;
        if (grid.IsEmpty) return false;
        int c0 = Math.Max(Index(area.MinX), grid.Col0), c1 = Math.Min(Index(area.MaxX), grid.ColLast);
        int r0 = Math.Max(Index(area.MinY), grid.Row0), r1 = Math.Min(Index(area.MaxY), grid.RowLast);
        return grid.MovedBesides(c0, c1, r0, r1, step, a, b);
    }

    /// <summary>Adds every filed collider whose box meets <paramref name="area"/> to <paramref name="found"/>, each once.</summary>
    public void Query(in Area area, ShapeList found, ColliderProxy? except = null, bool triggers = false)
    {
        Begin(except);
        QueryMore(area, found, triggers);
    }

    /// <summary>Starts a search of several areas that finds each collider once (<paramref name="except"/> and <paramref name="also"/> never).</summary>
    public void Begin(ColliderProxy? except = null, ColliderProxy? also = null)
    {
        ++_queryStamp;
        if (except is not null) except.ShapeSlot.QueryStamp = _queryStamp;
        if (also is not null) also.ShapeSlot.QueryStamp = _queryStamp;
    }

    /// <summary>Adds what meets <paramref name="area"/> and was not found since <see cref="Begin"/> (only triggers if <paramref name="triggers"/>).</summary>
    public void QueryMore(in Area area, ShapeList found, bool triggers = false)
    {
        long stamp = _queryStamp;
        if (_wide.Count > 0 && (!triggers || _wide.Triggers > 0)) Take(_wide, area, stamp, found, triggers);
        var grid = _grid;
        if (grid.IsEmpty) return;
        int c0 = Math.Max(Index(area.MinX), grid.Col0), c1 = Math.Min(Index(area.MaxX), grid.ColLast);
        int r0 = Math.Max(Index(area.MinY), grid.Row0), r1 = Math.Min(Index(area.MaxY), grid.RowLast);
        // The range is inside the grid: its cells are read straight from the flat array.
        var cells = grid.Cells;
        int rows = grid.Rows;
        for (int col = c0; col <= c1; col++)
        {
            int at = (col - grid.Col0) * rows - grid.Row0;
            for (int row = r0; row <= r1; row++)
                if (cells[at + row] is { Count: > 0 } cell && (!triggers || cell.Triggers > 0)) Take(cell, area, stamp, found, triggers);
        }
    }

    // How far in and out of a wide shape's edges its list reaches: it serves while its moves stay
    // inside that: a running camera's area for a few dozen steps.
    private const float EdgeAhead = 3.5f, EdgeBehind = 0.5f;

    private static (float Back, float Ahead) Reach(float moved) =>
        moved > 0 ? (EdgeBehind, EdgeAhead) : moved < 0 ? (EdgeAhead, EdgeBehind) : ((EdgeAhead + EdgeBehind) / 2, (EdgeAhead + EdgeBehind) / 2);

    /// <summary>
    /// For a wide shape whose moves sweep the bands given, all inside <paramref name="outer"/> and
    /// none strictly inside <paramref name="inner"/>: a search of the bands that finds each shape
    /// once (never <paramref name="s"/>'s own), read from its edge list (made anew when its moves
    /// left it). False, with nothing found, when it has no list that can serve.
    /// </summary>
    public bool QueryEdges(ColumnSlot s, in Area before, in Area now, in Area outer, in Area inner, bool alongX, bool alongY, ShapeList found, bool triggers)
    {
        if (s.Edges is not { } e || !IsWide(s)) return false;
        if (!e.Kept || !e.Outer.Holds(outer) || !inner.Holds(e.Inner))
        {
            // An axis its moves stay inside keeps its reach; on the other it reaches further the
            // way it moves (a camera's area follows a run for a while).
            Area eo = e.Outer, ei = e.Inner;
            bool keepX = e.Kept && eo.MinX <= outer.MinX && eo.MaxX >= outer.MaxX && inner.MinX <= ei.MinX && ei.MaxX <= inner.MaxX;
            bool keepY = e.Kept && eo.MinY <= outer.MinY && eo.MaxY >= outer.MaxY && inner.MinY <= ei.MinY && ei.MaxY <= inner.MaxY;
            var (left, right) = Reach(now.MinX - before.MinX);
            var (down, up) = Reach(now.MinY - before.MinY);
            Area o = new(keepX ? eo.MinX : now.MinX - left, keepY ? eo.MinY : now.MinY - down, keepX ? eo.MaxX : now.MaxX + right, keepY ? eo.MaxY : now.MaxY + up);
            Area i = new(keepX ? ei.MinX : now.MinX + right, keepY ? ei.MinY : now.MinY + up, keepX ? ei.MaxX : now.MaxX - left, keepY ? ei.MaxY : now.MaxY - down);
            if (!o.Holds(outer) || !inner.Holds(i)) return false;
            if (!(e.Kept && !i.IsEmpty && !ei.IsEmpty && Extend(e, s, o, i)) && !Make(e, s, o, i)) return false;
        }
        Begin(s.Owner);
        long stamp = _queryStamp;
        var notes = e.Notes;
        for (int k = 0, n = e.Count; k < n; k++)
        {
            ref var note = ref notes[k];
            if (triggers && !note.Trigger) continue;
            // The bands together are the outer box less the inside of the inner one (along x
            // alone, the two side bands; along y alone, the top and bottom ones).
            ref var b = ref note.Box;
            if (!b.Meets(outer)) continue;
            if (!(alongX && (b.MinX <= inner.MinX || b.MaxX >= inner.MaxX) || alongY && (b.MinY <= inner.MinY || b.MaxY >= inner.MaxY))) continue;
            var slot = note.Slot;
            if (slot.Version != note.Version || slot.QueryStamp == stamp) continue;
            slot.QueryStamp = stamp;
            found.Add(slot.Owner);
        }
        return true;
    }

    private readonly ShapeList _ring = new(EdgeList.Room + 1);

    /// <summary>
    /// Moves the ring of a kept list to <paramref name="outer"/> and <paramref name="inner"/>: the
    /// notes still current and in it stay, and only the strips it gained are searched (what is
    /// in the new ring and not in the old lies outside the old outer box or strictly inside the
    /// old inner one, and so in a strip where the new ring reaches past the old).
    /// </summary>
    private bool Extend(EdgeList e, ColumnSlot s, in Area outer, in Area inner)
    {
        Area o = e.Outer, i = e.Inner;
        e.Outer = outer;
        e.Inner = inner;
        Begin(s.Owner);
        long stamp = _queryStamp;
        var notes = e.Notes;
        int kept = 0;
        for (int k = 0, n = e.Count; k < n; k++)
        {
            var note = notes[k];
            var slot = note.Slot;
            if (slot.Version != note.Version || !e.Meets(note.Box)) continue;
            // Found already: the strips' search adds it no second time.
            slot.QueryStamp = stamp;
            if (slot.NotedIn == e) slot.NoteAt = kept;
            notes[kept++] = note;
        }
        Array.Clear(notes, kept, e.Count - kept);
        e.Count = kept;
        _ring.Clear();
        if (outer.MinX < o.MinX) QueryMore(new Area(outer.MinX, outer.MinY, o.MinX, outer.MaxY), _ring);
        if (outer.MaxX > o.MaxX) QueryMore(new Area(o.MaxX, outer.MinY, outer.MaxX, outer.MaxY), _ring);
        if (outer.MinY < o.MinY) QueryMore(new Area(outer.MinX, outer.MinY, outer.MaxX, o.MinY), _ring);
        if (outer.MaxY > o.MaxY) QueryMore(new Area(outer.MinX, o.MaxY, outer.MaxX, outer.MaxY), _ring);
        if (inner.MinX > i.MinX) QueryMore(new Area(i.MinX, i.MinY, inner.MinX, i.MaxY), _ring);
        if (inner.MaxX < i.MaxX) QueryMore(new Area(inner.MaxX, i.MinY, i.MaxX, i.MaxY), _ring);
        if (inner.MinY > i.MinY) QueryMore(new Area(i.MinX, i.MinY, i.MaxX, inner.MinY), _ring);
        if (inner.MaxY < i.MaxY) QueryMore(new Area(i.MinX, inner.MaxY, i.MaxX, i.MaxY), _ring);
        if (kept + _ring.Count > EdgeList.Room / 2) return false;
        foreach (var f in _ring) e.Add(f.ShapeSlot);
        e.Made = e.Count;
        return true;
    }

    /// <summary>Makes the list of <paramref name="s"/>'s edges anew from one search of the ring.</summary>
    private bool Make(EdgeList e, ColumnSlot s, in Area outer, in Area inner)
    {
        Drop(e);
        Begin(s.Owner);
        _ring.Clear();
        Span<Area> ring = stackalloc Area[4];
        Area.Ring(outer, inner, ring);
        foreach (var band in ring) QueryMore(band, _ring);
        if (_ring.Count > EdgeList.Room / 2) return false;
        e.Outer = outer;
        e.Inner = inner;
        foreach (var o in _ring) e.Add(o.ShapeSlot);
        e.Made = e.Count;
        e.Kept = true;
        _edgeLists.Add(e);
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Take(Cell cell, in Area area, long stamp, ShapeList found, bool triggers)
    {
        // The area's edges in locals: each add writes memory, after which they would be read again.
        float minX = area.MinX, minY = area.MinY, maxX = area.MaxX, maxY = area.MaxY;
        foreach (ref readonly var e in cell.Items.AsSpan(0, cell.Count))
        {
            // Area.Meets, the entry's box against the area.
            ref readonly var b = ref e.Box;
            if (triggers && !e.Trigger || !(b.MinX <= maxX && minX <= b.MaxX && b.MinY <= maxY && minY <= b.MaxY)) continue;
            var s = e.Slot;
            if (s.QueryStamp == stamp) continue;
            s.QueryStamp = stamp;
            found.Add(s.Owner);
        }
    }
}
