/*
 * Reads a map's JSON and creates one root object with a child for each layer. Build checks the
 * header, then LoadTilesets gathers the tiles of all tilesets into arrays indexed by global tile
 * id, and BuildLayers walks the layers, calling itself for groups. TileLayer decodes its cells
 * with ReadData and gets its colliders from MergeCells; ObjectLayer creates instances and queues
 * their properties in an ObjectLoader. Finish must run after the last layer, since a property may
 * refer to an object that comes later. Unsupported features raise an error naming their place in
 * the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Builds a Tiled map (.tmj, orthogonal, with embedded or external .tsj tilesets) into the world.
/// <para>Coordinates: one tile is one unit; the map's top-left corner is at (0, map height), so
/// its bottom row sits on y = 0 and x grows to the right as in Tiled. A Tiled pixel position
/// (px, py) becomes (px / tile width, map height - py / tile height).</para>
/// <para>Tile layers become a <see cref="Tilemap"/> (layer properties: "sortingLayer", default
/// "Ground"; "sortingOrder", default the layer's place in the map). With "collider": true their
/// solid tiles become static box colliders on the physics layer named by "layer", merged into
/// rectangles: horizontal runs first, then equal runs of consecutive rows. A tileset tile with the
/// property "collider": false is drawn but not solid.</para>
/// <para>Object layers: an object whose class (or type) names a template under content/templates/
/// becomes an instance standing at the object's bottom centre (a point object: at the point);
/// its custom properties override fields ("Component.field", "field" when only one component
/// has it, "points[1]" for one element); object properties refer to other objects of the map by
/// id. Objects without a class become empty objects, usable as points.</para>
/// </summary>
internal static class TiledMap
{
    /// <summary>
    /// The top four bits of a stored tile number are flags and the lower 28 are the global tile id:
    /// 0x80000005 is tile 5 with a horizontal flip.
    /// </summary>
    private const uint FlipBits = 0xF0000000;
    /// <summary>
    /// Used for the error text. The switch in TileLayer decides what is accepted, so change the two
    /// together.
    /// </summary>
    private static readonly string[] LayerProperties = { "sortingLayer", "sortingOrder", "collider", "layer" };

    /// <summary>
    /// Parallel arrays indexed by global tile id. Entry 0 is the empty cell, with no sprite and not
    /// solid. Ids that no tileset covers also have a null sprite, which TileLayer uses to reject
    /// them.
    /// </summary>
    private sealed class Tiles
    {
        public Sprite?[] Sprites = Array.Empty<Sprite?>();
        public bool[] Solid = Array.Empty<bool>();
        public TileAnimation?[] Animations = Array.Empty<TileAnimation?>();
    }

    public static SceneObject Build(ContentLibrary lib, string mapFile) => Build(lib, mapFile, null);

    /// <summary>Builds the map; <paramref name="objectsById"/> receives its objects by Tiled id.</summary>
    public static SceneObject Build(ContentLibrary lib, string mapFile, Action<string, SceneObject>? objectsById, IReadOnlyDictionary<string, string>? tilesetSwaps = null)
    {
        // Checked before loading, because a .tmx is XML and would otherwise fail as malformed JSON
        // with a less helpful message.
        if (mapFile.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase))
            throw new ContentPlace(mapFile).Error("a .tmx map cannot be read: save the map as JSON (.tmj) in Tiled (File > Export As, or save as .tmj)");
        var json = ContentJson.Load(lib.Root, mapFile);
        var mapName = Path.GetFileNameWithoutExtension(mapFile);
        var p = new ContentPlace(mapFile, mapName);
        if (json.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p, json, "a Tiled map object");
        // A map that does not state its orientation is taken as orthogonal.
        if (ContentJson.OptStr(json, "orientation", p) is { } orient && orient != "orthogonal") throw p.Sub("orientation").Error($"only orthogonal maps are supported, not {orient}");
        if (ContentJson.OptBool(json, "infinite", p, false)) throw p.Sub("infinite").Error("infinite maps are not supported: give the map a fixed size");
        int width = ContentJson.Int(ContentJson.Req(json, "width", p), p.Sub("width"));
        int height = ContentJson.Int(ContentJson.Req(json, "height", p), p.Sub("height"));
        int tw = ContentJson.Int(ContentJson.Req(json, "tilewidth", p), p.Sub("tilewidth"));
        int th = ContentJson.Int(ContentJson.Req(json, "tileheight", p), p.Sub("tileheight"));
        if (width <= 0 || height <= 0) throw p.Error($"map size {width} x {height} is empty");
        // The rest of the code keeps a single tile size for both axes, which holds because other
        // shapes are refused here.
        if (tw <= 0 || tw != th) throw p.Sub("tilewidth").Error($"tiles must be square, got {tw} x {th}");

        // Done before any object is created, so a bad tileset fails without leaving a half-built
        // map in the world.
        var tiles = LoadTilesets(lib, mapFile, json, p, tw, tilesetSwaps);
        var world = lib.World;
        // The map has its own id table with plain Tiled numbers as keys. A scene adds the "map:"
        // prefix when it copies them into its own loader through the callback.
        var loader = new ObjectLoader(lib, mapFile, asTemplate: false);
        var ctx = new MapContext(lib, loader, mapFile, width, height, tw, tiles);
        using (world.BeginConstruction())
        {
            var root = world.CreateObject(mapName);
            // Passed by reference through nested groups, so layers are numbered across the whole
            // map and not afresh within each group.
            int order = 0;
            BuildLayers(ctx, ContentJson.Req(json, "layers", p), root, mapName, Vector2.Zero, ref order, p);
            // Runs while the construction group is still open, so fields are set before the
            // creation hooks run. The callback then receives objects whose properties are already
            // applied.
            loader.Finish();
            if (objectsById is not null)
                foreach (var (id, obj) in loader.Ids) objectsById(id, obj);
            return root;
        }
    }

    private sealed record MapContext(ContentLibrary Lib, ObjectLoader Loader, string File, int Width, int Height, int TileSize, Tiles Tiles)
    {
        /// <summary>
        /// Scales pixels to tiles and turns the y axis over. With 16-pixel tiles and a map 10 tiles
        /// high, pixel (32, 48) becomes (2, 7).
        /// </summary>
        public Vector2 ToWorld(double px, double py) => new((float)(px / TileSize), (float)(Height - py / TileSize));
    }

    /// <summary>
    /// The offset is the sum of the enclosing groups' offsets in world units, y up. Group objects
    /// themselves are not moved; each tile layer or placed object applies the full sum, and moving
    /// the groups too would count it twice.
    /// </summary>
    private static void BuildLayers(MapContext ctx, JsonElement layers, SceneObject parent, string parentPath, Vector2 offset, ref int order, ContentPlace p)
    {
        if (layers.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("layers"), layers, "an array of layers");
        foreach (var layer in layers.EnumerateArray())
        {
            var name = ContentJson.OptStr(layer, "name", p) ?? "Layer";
            var path = parentPath + "/" + name;
            var lp = p.WithObject(path);
            var type = ContentJson.Str(ContentJson.Req(layer, "type", lp), lp.Sub("type"));
            foreach (var axis in new[] { "parallaxx", "parallaxy" })
                if (ContentJson.OptFloat(layer, axis, lp, 1f) != 1f)
                    throw lp.Sub(axis).Error("layer parallax is not supported: the game's backdrops scroll on their own, set the layer's parallax factor back to 1");
            // The division applies to this layer's own pixel offset, since the inherited part is
            // already in units. With 16-pixel tiles, offsetx 8 and offsety 16 add (0.5, -1).
            var layerOffset = offset + new Vector2(ContentJson.OptFloat(layer, "offsetx", lp, 0), -ContentJson.OptFloat(layer, "offsety", lp, 0)) / ctx.TileSize;
            var obj = ctx.Lib.World.CreateObject(name, parent.Transform);
            // Each layer takes a number, groups included. A layer, a group holding one layer, then
            // another layer get 1, 2, 3 and 4, so later layers have the higher default sorting
            // order.
            order++;
            switch (type)
            {
                case "tilelayer": TileLayer(ctx, layer, obj, layerOffset, order, lp); break;
                case "objectgroup": ObjectLayer(ctx, layer, obj, path, layerOffset, lp); break;
                case "group": BuildLayers(ctx, ContentJson.Req(layer, "layers", lp), obj, path, layerOffset, ref order, lp); break;
                default: throw lp.Sub("type").Error($"{type} layers are not supported (use tile, object or group layers)");
            }
            // Switched off after its contents are built, so a hidden layer is still checked in
            // full and its objects can still be referred to.
            if (!ContentJson.OptBool(layer, "visible", lp, true)) obj.SetActive(false);
        }
    }

    // ---- properties --------------------------------------------------------------------------

    private static List<(string Name, string Type, JsonElement Value)> Properties(JsonElement owner, ContentPlace p)
    {
        // Keeps the order of the file and does not reject repeated names. An owner without
        // properties gives an empty list, so callers need no null check.
        var list = new List<(string, string, JsonElement)>();
        if (ContentJson.Opt(owner, "properties") is not { } props) return list;
        if (props.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("properties"), props, "an array of properties");
        foreach (var prop in props.EnumerateArray())
        {
            var name = ContentJson.Str(ContentJson.Req(prop, "name", p.Sub("properties")), p.Sub("properties"));
            // A property that states no type is treated as a string.
            var type = ContentJson.OptStr(prop, "type", p.Sub(name)) ?? "string";
            list.Add((name, type, ContentJson.Req(prop, "value", p.Sub(name))));
        }
        return list;
    }

    /// <summary>A Tiled property value as the JSON the object loader reads.</summary>
    private static JsonElement AsContentJson(string type, JsonElement value, ContentPlace p)
    {
        switch (type)
        {
            case "object":
            {
                int id = ContentJson.Int(value, p);
                // Id 0 stands for no object and becomes JSON null. Id 12 becomes {"ref": "12"},
                // with the same culture-independent digits ObjectLayer uses when it registers ids,
                // so the two strings match.
                return id == 0 ? JsonSerializer.SerializeToElement(null, ContentJsonContext.Default.String) : JsonSerializer.SerializeToElement(new Dictionary<string, string> { ["ref"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, ContentJsonContext.Default.DictionaryStringString);
            }
            case "color":
            {
                // Tiled writes #AARRGGBB (or #RRGGBB); the loader reads #RRGGBBAA.
                var s = ContentJson.Str(value, p);
                // An unset colour arrives as an empty string and is passed on as null.
                if (s.Length == 0) return JsonSerializer.SerializeToElement(null, ContentJsonContext.Default.String);
                // Moves the alpha pair from the front to the end: "#80FF0000" becomes "#FF000080".
                // The seven-character form has no alpha and passes unchanged.
                if (s.Length == 9 && s[0] == '#') s = "#" + s[3..] + s[1..3];
                return JsonSerializer.SerializeToElement(s, ContentJsonContext.Default.String);
            }
            case "string":
            {
                // A string holding JSON (an array or an object) is read as that JSON: vectors, lists, masks.
                var s = ContentJson.Str(value, p);
                var t = s.TrimStart();
                if (t.StartsWith('[') || t.StartsWith('{'))
                {
                    // The clone outlives the document, which is disposed on return. The value is
                    // not read until the loader's Finish, so returning the bare root element would
                    // fail there.
                    try { using var doc = JsonDocument.Parse(s); return doc.RootElement.Clone(); }
                    catch (JsonException ex) { throw p.Error($"'{s}' looks like JSON but is not valid: {ex.Message}"); }
                }
                return value;
            }
            // These types already have the JSON form the loader reads, so the value goes through
            // as it is.
            case "int" or "float" or "bool" or "file" or "class": return value;
            default: throw p.Error($"unknown property type '{type}'");
        }
    }

    // ---- tilesets ----------------------------------------------------------------------------

    private static Tiles LoadTilesets(ContentLibrary lib, string mapFile, JsonElement map, ContentPlace p, int tileSize, IReadOnlyDictionary<string, string>? swaps)
    {
        // Swap keys that no tileset has matched yet. Whatever is left after the loop is reported,
        // so a misspelt file name in a scene does not pass unnoticed.
        var unused = new HashSet<string>(swaps?.Keys ?? Enumerable.Empty<string>());
        var sets = ContentJson.Req(map, "tilesets", p);
        if (sets.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("tilesets"), sets, "an array");
        // The three lists grow together and start with the entry for the empty cell, so a global
        // tile id is used as the index without subtracting one.
        var sprites = new List<Sprite?> { null };
        var solid = new List<bool> { false };
        var animations = new List<TileAnimation?> { null };
        var mapDir = Path.GetDirectoryName(mapFile) ?? "";
        int i = 0;
        foreach (var entry in sets.EnumerateArray())
        {
            var sp = p.Sub($"tilesets[{i++}]");
            int firstGid = ContentJson.Int(ContentJson.Req(entry, "firstgid", sp), sp.Sub("firstgid"));
            // For an embedded tileset the map's entry is the tileset itself. For an external one
            // just firstgid and source come from the entry, and the rest is read from the other
            // file.
            JsonElement ts = entry;
            string tsFile = mapFile;
            var tsDir = mapDir;
            if (ContentJson.OptStr(entry, "source", sp) is { } source)
            {
                tsFile = Normalize(Path.Combine(mapDir, source));
                if (!tsFile.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !tsFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw sp.Sub("source").Error($"'{source}' is not a JSON tileset (.tsj): save the tileset as JSON");
                ts = ContentJson.Load(lib.Root, tsFile);
                // The key must equal the source text as the map writes it, before the path is
                // normalised. Embedded tilesets have no source and so cannot be swapped.
                if (swaps is not null && swaps.TryGetValue(source, out var other))
                {
                    unused.Remove(source);
                    var swapFile = Normalize(Path.Combine(mapDir, other));
                    var swapped = ContentJson.Load(lib.Root, swapFile);
                    // The tileset named by the map is loaded even when it is replaced, because its
                    // signature is what the replacement is measured against.
                    if (TileSignature(ts, new ContentPlace(tsFile)) != TileSignature(swapped, new ContentPlace(swapFile)))
                        throw new ContentPlace(swapFile).Error($"stands in for '{source}' but its tiles or their colliders differ: a swapped tileset keeps every tile id and its collider");
                    (ts, tsFile) = (swapped, swapFile);
                }
                // Taken after the swap, so a replacement's picture is looked up beside the
                // replacement file and not beside the one it replaces.
                tsDir = Path.GetDirectoryName(tsFile) ?? "";
                sp = new ContentPlace(tsFile);
            }
            var name = ContentJson.OptStr(ts, "name", sp) ?? Path.GetFileNameWithoutExtension(tsFile);
            int tw = ContentJson.Int(ContentJson.Req(ts, "tilewidth", sp), sp.Sub("tilewidth"));
            int th = ContentJson.Int(ContentJson.Req(ts, "tileheight", sp), sp.Sub("tileheight"));
            // Cells are one unit across and share the map's tile size, so a tileset with another
            // size would not fit the grid.
            if (tw != tileSize || th != tileSize) throw sp.Sub("tilewidth").Error($"tiles are {tw} x {th}, the map's are {tileSize} x {tileSize}");
            var image = ContentJson.OptStr(ts, "image", sp) ?? throw sp.Sub("image").Error("image-collection tilesets are not supported: use one tileset picture");
            int columns = ContentJson.Int(ContentJson.Req(ts, "columns", sp), sp.Sub("columns"));
            int count = ContentJson.Int(ContentJson.Req(ts, "tilecount", sp), sp.Sub("tilecount"));
            int margin = ContentJson.OptInt(ts, "margin", sp, 0);
            int spacing = ContentJson.OptInt(ts, "spacing", sp, 0);
            Texture texture;
            try { texture = lib.LoadTexture(Normalize(Path.Combine(tsDir, image))); }
            catch (ContentException ex) { throw sp.Sub("image").Error($"'{image}': {ex.Problem}", ex); }
            if (columns <= 0 || count <= 0) throw sp.Error($"tileset with {columns} columns and {count} tiles is empty");

            // Grows all three lists to cover this tileset's last id. With firstgid 1 and 4 tiles
            // the count becomes 5, giving indexes 1 to 4. A gap between two tilesets stays null
            // and not solid.
            while (sprites.Count < firstGid + count) { sprites.Add(null); solid.Add(false); animations.Add(null); }
            for (int t = 0; t < count; t++)
            {
                // Tiles are numbered along the rows of the picture. With 16-pixel tiles, 4
                // columns, margin 1 and spacing 2, tile 5 is in column 1, row 1, and starts at x =
                // 1 + 18 = 19 and y = 19.
                int x = margin + (t % columns) * (tw + spacing), y = margin + (t / columns) * (th + spacing);
                if (x + tw > texture.Width || y + th > texture.Height) throw sp.Sub("tilecount").Error($"tile {t} lies outside the {texture.Width} x {texture.Height} picture");
                sprites[firstGid + t] = new Sprite($"{name}/{t}", texture, x, y, tw, th, Vector2.Zero, tileSize);
                // Solid unless the tile list below says otherwise. It has an effect just on layers
                // that ask for colliders.
                solid[firstGid + t] = true;
            }
            if (ContentJson.Opt(ts, "tiles") is { } tileList && tileList.ValueKind == JsonValueKind.Array)
            {
                foreach (var tile in tileList.EnumerateArray())
                {
                    int id = ContentJson.Int(ContentJson.Req(tile, "id", sp.Sub("tiles")), sp.Sub("tiles.id"));
                    if (ContentJson.Opt(tile, "animation") is { } frames)
                    {
                        if (id < 0 || id >= count) throw sp.Sub($"tiles[{id}]").Error($"no tile {id} in a tileset of {count}");
                        // The frames use ids local to the tileset, so firstGid and count go along
                        // to convert and check them.
                        animations[firstGid + id] = Animation(frames, firstGid, count, sp.Sub($"tiles[{id}].animation"));
                    }
                    if (ContentJson.Opt(tile, "objectgroup") is not null)
                        throw sp.Sub($"tiles[{id}].objectgroup").Error("per-tile collision shapes are not supported: a solid tile fills its whole cell (property \"collider\": false makes it not solid)");
                    foreach (var (pn, ptype, pv) in Properties(tile, sp.Sub($"tiles[{id}]")))
                    {
                        if (pn != "collider" || ptype != "bool") throw sp.Sub($"tiles[{id}].{pn}").Error("the only tile property is \"collider\" (bool)");
                        if (id >= 0 && id < count) solid[firstGid + id] = pv.GetBoolean();
                    }
                }
            }
        }
        if (unused.Count > 0) throw p.Sub("tilesets").Error($"the scene swaps tileset '{unused.First()}', which the map does not use");
        // When no tile is animated the array is left empty, so code that indexes it by tile id has
        // to check its length first.
        return new Tiles { Sprites = sprites.ToArray(), Solid = solid.ToArray(), Animations = animations.Any(a => a is not null) ? animations.ToArray() : Array.Empty<TileAnimation?>() };
    }

    /// <summary>Tiled's frames: tile ids of the same tileset, each shown for its duration in milliseconds.</summary>
    private static TileAnimation Animation(JsonElement frames, int firstGid, int count, ContentPlace p)
    {
        if (frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0) throw ContentJson.WrongKind(p, frames, "a list of frames");
        var tiles = new List<int>();
        var seconds = new List<float>();
        int i = 0;
        foreach (var f in frames.EnumerateArray())
        {
            var fp = p.Sub($"[{i++}]");
            int tile = ContentJson.Int(ContentJson.Req(f, "tileid", fp), fp.Sub("tileid"));
            int ms = ContentJson.Int(ContentJson.Req(f, "duration", fp), fp.Sub("duration"));
            if (tile < 0 || tile >= count) throw fp.Sub("tileid").Error($"no tile {tile} in a tileset of {count}");
            if (ms <= 0) throw fp.Sub("duration").Error($"a frame lasts more than 0 ms, not {ms}");
            // Local id to global id: with firstgid 101, frame tile 3 is stored as 104. The two
            // lists are filled in step, so tiles[n] is shown for seconds[n].
            tiles.Add(firstGid + tile);
            seconds.Add(ms / 1000f);
        }
        return new TileAnimation { tiles = tiles.ToArray(), seconds = seconds.ToArray() };
    }

    /// <summary>What a tileset means to the level: its tile count, size and which tiles are not solid.</summary>
    private static string TileSignature(JsonElement ts, ContentPlace p)
    {
        // Local ids of the tiles marked as not solid. Sorting them makes the signature independent
        // of the order in which the file lists its tiles.
        var open = new List<int>();
        if (ContentJson.Opt(ts, "tiles") is { ValueKind: JsonValueKind.Array } list)
            foreach (var tile in list.EnumerateArray())
                foreach (var (name, _, value) in Properties(tile, p))
                    if (name == "collider" && value.ValueKind == JsonValueKind.False) open.Add(ContentJson.Int(ContentJson.Req(tile, "id", p), p));
        open.Sort();
        // For 64 tiles of 16 pixels with tiles 3 and 7 not solid this gives "64 16 3,7". Names,
        // pictures and animations are left out, so they may differ between swapped tilesets.
        return $"{ContentJson.OptInt(ts, "tilecount", p, 0)} {ContentJson.OptInt(ts, "tilewidth", p, 0)} {string.Join(",", open)}";
    }

    private static string Normalize(string path)
    {
        // Resolves the path as text, without touching the disk: "levels/../tilesets/./a.tsj"
        // becomes "tilesets/a.tsj". A ".." with no folder before it to cancel is kept.
        var parts = new List<string>();
        foreach (var part in path.Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == ".." && parts.Count > 0 && parts[^1] != "..") parts.RemoveAt(parts.Count - 1);
            else parts.Add(part);
        }
        return string.Join('/', parts);
    }

    // ---- tile layers -------------------------------------------------------------------------

    private static void TileLayer(MapContext ctx, JsonElement layer, SceneObject obj, Vector2 offset, int order, ContentPlace p)
    {
        int w = ContentJson.OptInt(layer, "width", p, ctx.Width), h = ContentJson.OptInt(layer, "height", p, ctx.Height);
        if (ContentJson.Opt(layer, "chunks") is not null) throw p.Sub("chunks").Error("chunked (infinite) layers are not supported");
        var cells = ReadData(layer, w, w * h, p, out var flips);
        // Checks each cell up front, so the sprite and solid arrays can be indexed by cell value
        // further down without going out of range. Zero is an empty cell and passes.
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] >= ctx.Tiles.Sprites.Length || (cells[i] != 0 && ctx.Tiles.Sprites[cells[i]] is null))
                throw p.Sub("data").Error($"tile {cells[i]} at column {i % w}, row {i / w} belongs to no tileset");

        string sortingLayer = "Ground";
        // Null means the property was not given, which keeps an explicit 0 apart from the default,
        // the layer's place in the map.
        int? sortingOrder = null;
        bool collider = false;
        string? physicsLayer = null;
        foreach (var (name, _, value) in Properties(layer, p))
        {
            var pp = p.Sub(name);
            switch (name)
            {
                case "sortingLayer": sortingLayer = ContentJson.Str(value, pp); break;
                case "sortingOrder": sortingOrder = ContentJson.Int(value, pp); break;
                case "collider": collider = ContentJson.Bool(value, pp); break;
                case "layer": physicsLayer = ContentJson.Str(value, pp); break;
                default: throw pp.Error($"unknown layer property (expected one of: {string.Join(", ", LayerProperties)})");
            }
        }
        // Checked here because SortingLayers.IndexOf gives an unknown name the rank of "Default",
        // so a misspelt layer would draw in the wrong place without an error.
        if (!ctx.Lib.World.Service<SortingLayers>().Contains(sortingLayer)) throw p.Sub("sortingLayer").Error($"unknown sorting layer '{sortingLayer}'");

        // The layer object stands at the map's top-left corner and its rows run downwards from
        // there, which is why the collider offsets below have a negative y.
        obj.Transform.LocalPosition = new Vector3(offset.X, ctx.Height + offset.Y, 0);
        var map = obj.AddComponent<Tilemap>();
        map.width = w;
        map.height = h;
        map.cells = cells;
        map.tiles = ctx.Tiles.Sprites;
        map.flips = flips ?? Array.Empty<byte>();
        map.animations = ctx.Tiles.Animations;
        map.sortingLayerName = sortingLayer;
        map.sortingOrder = sortingOrder ?? order;
        var opacity = ContentJson.OptFloat(layer, "opacity", p, 1f);
        var tint = Color.White;
        if (ContentJson.OptStr(layer, "tintcolor", p) is { } tc)
        {
            // The same move of the alpha pair as for colour properties, from #AARRGGBB to
            // #RRGGBBAA.
            var s = tc.Length == 9 ? "#" + tc[3..] + tc[1..3] : tc;
            if (!Color.TryParseHex(s, out tint)) throw p.Sub("tintcolor").Error($"'{tc}' is not a colour");
        }
        // Opacity scales the tint's own alpha: a tint at 0.5 on a layer at 0.5 ends up at 0.25.
        map.color = tint with { A = tint.A * opacity };

        if (!collider)
        {
            // A physics layer without a collider would have no effect, so it is reported as a
            // likely forgotten property.
            if (physicsLayer is not null) throw p.Sub("layer").Error("a physics layer is given but \"collider\" is not true");
            return;
        }
        if (physicsLayer is null) throw p.Sub("layer").Error("a collider layer needs the property \"layer\" (the physics layer, e.g. \"Ground\")");
        int layerNumber = ctx.Lib.World.Service<LayerSettings>().NameToLayer(physicsLayer);
        if (layerNumber < 0) throw p.Sub("layer").Error($"unknown physics layer '{physicsLayer}'");
        obj.Layer = layerNumber;
        var solid = new bool[cells.Length];
        // A cell is solid when it holds a tile and that tile was not marked "collider": false in
        // its tileset.
        for (int i = 0; i < cells.Length; i++) solid[i] = cells[i] != 0 && ctx.Tiles.Solid[cells[i]];
        foreach (var (x, y, rw, rh) in MergeCells(solid, w, h))
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector2(rw, rh);
            // A box is placed by its centre, measured from the top-left corner. A rectangle at
            // column 2, row 3, 4 wide and 2 high gets the offset (4, -4).
            box.Offset = new Vector2(x + rw / 2f, -(y + rh / 2f));
        }
    }

    /// <summary>
    /// Solid cells as few rectangles (x, row from the top, width, height): runs along each row,
    /// then a run continues the rectangle above it when both span exactly the same columns.
    /// </summary>
    internal static List<(int X, int Y, int W, int H)> MergeCells(bool[] solid, int width, int height)
    {
        // Rows 110, 110 and 111 give (0, 0, 2, 2) and (0, 2, 3, 1): the third row's run is wider,
        // so it starts a rectangle of its own.
        var rects = new List<(int X, int Y, int W, int H)>();
        // The rectangles that reach down to the previous row, as first and last column to index in
        // rects. Runs in one row do not overlap, so the keys are unique.
        var open = new Dictionary<(int, int), int>();
        for (int y = 0; y < height; y++)
        {
            var next = new Dictionary<(int, int), int>();
            for (int x = 0; x < width; x++)
            {
                if (!solid[y * width + x]) continue;
                // The inner loop moves x to the last solid cell of the run, and the outer loop's
                // increment then steps past it, so each cell is visited once.
                int x0 = x;
                while (x + 1 < width && solid[y * width + x + 1]) x++;
                var key = (x0, x);
                if (open.TryGetValue(key, out var idx))
                {
                    var r = rects[idx];
                    // The tuple is a value, so the taller copy has to be written back to the list.
                    // Its index stays the same, which lets the next row extend it again.
                    rects[idx] = r with { H = r.H + 1 };
                    next[key] = idx;
                }
                else
                {
                    rects.Add((x0, y, x - x0 + 1, 1));
                    next[key] = rects.Count - 1;
                }
            }
            // A rectangle that this row did not continue is absent from next, so it is closed. A
            // later run over the same columns starts a new one and cannot bridge the gap.
            open = next;
        }
        return rects;
    }

    /// <summary>
    /// Returns exactly count tile ids, row by row from the top, with the flag bits removed. The
    /// flips array runs parallel to them and is null when no tile is flipped.
    /// </summary>
    private static int[] ReadData(JsonElement layer, int width, int count, ContentPlace p, out byte[]? flips)
    {
        var data = ContentJson.Req(layer, "data", p);
        var dp = p.Sub("data");
        var encoding = ContentJson.OptStr(layer, "encoding", p) ?? "csv";
        uint[] raw;
        if (encoding == "csv")
        {
            if (data.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(dp, data, "an array of tile numbers");
            raw = new uint[data.GetArrayLength()];
            int i = 0;
            foreach (var v in data.EnumerateArray())
            {
                // Read as unsigned, because a flipped tile exceeds the int range: tile 1 with a
                // horizontal flip is written as 2147483649.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out raw[i])) throw ContentJson.WrongKind(dp, v, "a tile number");
                i++;
            }
        }
        else if (encoding == "base64")
        {
            var text = ContentJson.Str(data, dp);
            byte[] bytes;
            try { bytes = Convert.FromBase64String(text.Trim()); }
            catch (FormatException) { throw dp.Error("not valid base64"); }
            var compression = ContentJson.OptStr(layer, "compression", p) ?? "";
            try
            {
                // Each tile is a four-byte number, so a 20 x 10 layer may unpack to at most 800
                // bytes. The decompressors do their work while Inflate reads, which is why that
                // call sits inside this try.
                bytes = compression switch
                {
                    "" => bytes,
                    "zlib" => Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4L, dp),
                    "gzip" => Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4L, dp),
                    _ => throw p.Sub("compression").Error($"'{compression}' compression is not supported (use csv, or base64 uncompressed, zlib or gzip)"),
                };
            }
            catch (InvalidDataException ex) { throw dp.Error($"{compression} data is damaged: {ex.Message}"); }
            if (bytes.Length % 4 != 0) throw dp.Error($"{bytes.Length} bytes is not a whole number of tiles");
            raw = new uint[bytes.Length / 4];
            // The byte order is fixed as little-endian, so the result does not depend on the
            // machine.
            for (int i = 0; i < raw.Length; i++) raw[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        }
        else throw p.Sub("encoding").Error($"unknown encoding '{encoding}'");
        // Too few tiles are caught here for all encodings, and so are too many in csv or
        // uncompressed data. The loops that follow rely on the exact length.
        if (raw.Length != count) throw dp.Error($"has {raw.Length} tiles, the layer needs {count}");
        var cells = new int[count];
        flips = null;
        for (int i = 0; i < count; i++)
        {
            // The top bits are Tiled's flips: horizontal, vertical, diagonal (x/y swap); bit 28 is
            // the rotation of hexagonal maps, which an orthogonal map never sets.
            uint bits = raw[i] & FlipBits;
            if ((bits & 0x10000000) != 0) throw dp.Error($"the tile at column {i % width}, row {i / width} carries a hexagonal rotation, which orthogonal maps do not have");
            if (bits != 0)
            {
                // Created at the first flipped tile, so a layer without flips needs no second
                // array. TileLayer replaces the null with an empty array.
                flips ??= new byte[count];
                // Translates the file's flag bits into the Tilemap's own. 0xA0000007 has the
                // horizontal and diagonal bits set, and the line below leaves tile 7.
                flips[i] = (byte)(((bits & 0x80000000) != 0 ? Tilemap.FlipHorizontal : 0) | ((bits & 0x40000000) != 0 ? Tilemap.FlipVertical : 0) | ((bits & 0x20000000) != 0 ? Tilemap.FlipDiagonal : 0));
            }
            // At most 28 bits remain after masking, so the cast cannot give a negative number.
            cells[i] = (int)(raw[i] & ~FlipBits);
        }
        return cells;
    }

    /// <summary>Unpacks at most the bytes the layer's tiles need: a damaged or hostile layer could unpack to gigabytes.</summary>
    private static byte[] Inflate(Stream s, long needed, ContentPlace p)
    {
        using (s)
        {
            var ms = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the chunk is written, so the buffer does not grow past the limit.
                // Data that ends too early is not an error here; the caller's tile count check
                // finds it.
                if (ms.Length + n > needed) throw p.Error($"unpacks to more than the {needed} bytes its width x height of tiles needs");
                ms.Write(buffer, 0, n);
            }
            return ms.ToArray();
        }
    }

    // ---- object layers -----------------------------------------------------------------------

    private static void ObjectLayer(MapContext ctx, JsonElement layer, SceneObject layerObj, string layerPath, Vector2 offset, ContentPlace p)
    {
        if (Properties(layer, p).Count > 0) throw p.Sub("properties").Error("object layers take no properties");
        var objects = ContentJson.Req(layer, "objects", p);
        if (objects.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("objects"), objects, "an array");
        var world = ctx.Lib.World;
        foreach (var o in objects.EnumerateArray())
        {
            int id = ContentJson.Int(ContentJson.Req(o, "id", p), p.Sub("id"));
            var name = ContentJson.OptStr(o, "name", p) ?? "";
            // An empty class counts as missing and falls back to "type". If both are empty the
            // object becomes a plain point.
            var cls = ContentJson.OptStr(o, "class", p) is { Length: > 0 } c ? c : ContentJson.OptStr(o, "type", p) ?? "";
            // The id is part of the label because names may be missing or repeated within a layer.
            var op = p.WithObject($"{layerPath}/{(name.Length > 0 ? name : cls.Length > 0 ? cls : "object")} (id {id})");
            if (ContentJson.Opt(o, "template") is not null) throw op.Sub("template").Error("Tiled object templates (.tx) are not supported: set the class to a template under content/templates");

            double x = ContentJson.OptFloat(o, "x", op, 0), y = ContentJson.OptFloat(o, "y", op, 0);
            double w = ContentJson.OptFloat(o, "width", op, 0), h = ContentJson.OptFloat(o, "height", op, 0);
            bool point = ContentJson.OptBool(o, "point", op, false);
            bool tileObject = ContentJson.Opt(o, "gid") is not null;
            bool shape = ContentJson.Opt(o, "polygon") is not null || ContentJson.Opt(o, "polyline") is not null;
            // Stand on the object's bottom edge, centred: a tile object's origin is already its bottom-left.
            if (!point && !shape) { x += w / 2; if (!tileObject) y += h; }
            // A rectangle at pixel (32, 16), 32 x 32, on 16-pixel tiles in a map 10 high has its
            // bottom centre at pixel (48, 48), which is (3, 7) before the layer's offset.
            var at = ctx.ToWorld(x, y) + offset;
            var pos = new Vector3(at.X, at.Y, 0);

            SceneObject obj;
            var props = Properties(o, op);
            if (cls.Length > 0)
            {
                if (!ctx.Lib.TemplateExists(cls)) throw op.Sub("class").Error($"no template '{cls}' (content/templates/{cls}.json)");
                SceneObject template;
                try { template = ctx.Lib.LoadTemplate(cls); }
                catch (ContentException ex) { throw op.Sub("class").Error(ex.Message, ex); }
                obj = world.Instantiate(template, pos, layerObj.Transform);
                if (name.Length > 0) obj.Name = name;
            }
            else
            {
                // Without a template there is no component that could own the field, so a property
                // here is an error and is not dropped silently.
                if (props.Count > 0) throw op.Sub("properties").Error("an object without a class has no fields to set: give it the class of a template");
                if (tileObject) throw op.Sub("gid").Error("a tile object needs the class of a template (put plain pictures on a tile layer)");
                obj = world.CreateObject(name.Length > 0 ? name : $"Point {id}", layerObj.Transform);
                obj.Transform.Position = pos;
            }
            var rotation = ContentJson.OptFloat(o, "rotation", op, 0);
            // Set just when the map gives a rotation, so that otherwise the template's own
            // rotation is kept.
            if (rotation != 0) obj.Transform.LocalRotation = -rotation; // Tiled turns clockwise
            // Registered in the same text form that AsContentJson writes into "ref", which is how
            // object properties find their target.
            ctx.Loader.AddId(id.ToString(System.Globalization.CultureInfo.InvariantCulture), obj, op);
            foreach (var (pn, ptype, pv) in props)
            {
                // The value is converted at once, so a malformed one fails straight away, but it
                // is applied in Finish, because a reference may name an object in a later layer.
                var value = AsContentJson(ptype, pv, op.WithField(pn));
                var target = obj;
                var key = pn;
                ctx.Loader.Defer(() => ctx.Loader.Override(target, key, value, op));
            }
            if (!ContentJson.OptBool(o, "visible", op, true)) obj.SetActive(false);
        }
    }
}
