/*
 * Finds content files by name, builds engine objects from them and keeps most results, so repeated
 * requests share one instance. Each loader looks in its cache first, then checks the file, reads
 * it and stores the result only after the whole read succeeded, so a failed load can be tried
 * again. Sprites and clips are reached through their sheet, and a sheet through its texture.
 * Templates need more care because they can refer to one another: sets of paths in progress detect
 * cycles. Attach must run before anything that needs Root.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Loads and caches what content/ holds: sprite sheets, sprites, clips, resource sprites, sounds,
/// animator controllers, object templates and fonts. A world service
/// (<c>world.Service&lt;ContentLibrary&gt;()</c>, or <c>world.Content</c>); its root is the world's
/// content folder. Anything missing or malformed fails with a <see cref="ContentException"/>,
/// except the explicit Try/resource look-ups that answer null.
/// </summary>
public sealed class ContentLibrary : IWorldAware
{
    /// <summary>
    /// Null until Attach is called; World, and Root through it, throw before that.
    /// </summary>
    private World? _world;
    private readonly Dictionary<string, SpriteSheet> _sheets = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by path relative to the content folder, with extension, so sheets and resource sprites
    /// that use the same picture path share one Texture.
    /// </summary>
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Only found pictures are stored. A miss is checked on disk again next time.
    /// </summary>
    private readonly Dictionary<string, Sprite> _resources = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the name as asked for, so "sounds/jump" and "sounds/jump.wav" hold separate clips
    /// of the same file.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _audio = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _animators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates LoadTemplate is building right now. Meeting a path here again, with no root in
    /// _partial yet, means the template contains itself.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates BuildTemplateCopy is building right now, kept apart from _loading because copies
    /// are never cached or shared.
    /// </summary>
    private readonly HashSet<string> _nesting = new(StringComparer.Ordinal);
    /// <summary>
    /// Roots that are built but whose loader has not finished. They answer a template's references
    /// to itself, and leave when LoadTemplate ends.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _partial = new(StringComparer.Ordinal);
    private readonly List<Assembly> _assemblies = new() { typeof(World).Assembly };
    /// <summary>
    /// Component types by simple class name; null means the index must be built on the next
    /// look-up.
    /// </summary>
    private Dictionary<string, List<Type>>? _componentTypes;

    public void Attach(World world) => _world = world;

    public World World => _world ?? throw new InvalidOperationException("the content library is not attached to a world");

    /// <summary>The content folder; a world made without one has no content to load.</summary>
    public string Root => World.ContentRoot
        ?? throw new InvalidOperationException("this world was made without a ContentRoot, so it has no content to load");

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>Adds assemblies whose component types content files may name (the game's).</summary>
    public void UseAssemblies(IEnumerable<Assembly> assemblies)
    {
        // A new assembly discards the index, so types looked up before this call do not hide the
        // added ones. Adding a known assembly changes nothing.
        foreach (var a in assemblies)
            if (!_assemblies.Contains(a)) { _assemblies.Add(a); _componentTypes = null; }
    }

    /// <summary>A component type by its simple class name, in the engine and game assemblies.</summary>
    public Type? FindComponentType(string name, out string? problem)
    {
        // Exactly one of the results is set: a type with a null problem, or null with a problem
        // the caller can put into its own error.
        problem = null;
        if (_componentTypes is null)
        {
            _componentTypes = new(StringComparer.Ordinal);
            foreach (var a in _assemblies)
            {
                foreach (var schema in SchemaRegistry.ComponentsOf(a))
                {
                    var t = schema.Type;
                    // Left out of the index, so a file that names Transform as a component is told
                    // there is no such type.
                    if (t == typeof(Transform)) continue;
                    // A list per name, because classes in different namespaces or assemblies may
                    // share a simple name. The clash only matters once a file uses that name.
                    if (!_componentTypes.TryGetValue(t.Name, out var list)) _componentTypes[t.Name] = list = new();
                    list.Add(t);
                }
            }
        }
        if (!_componentTypes.TryGetValue(name, out var found))
        {
            problem = $"no component type named '{name}'";
            return null;
        }
        // Picking the first match would make the result depend on assembly order, so the caller
        // gets the full names instead.
        if (found.Count > 1)
        {
            problem = $"component type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}";
            return null;
        }
        return found[0];
    }

    // ---- textures and sheets -------------------------------------------------------------

    /// <summary>A PNG under the content folder (its size read from the file's header).</summary>
    public Texture LoadTexture(string relativePath)
    {
        if (_textures.TryGetValue(relativePath, out var t)) return t;
        var full = Path.Combine(Root, relativePath);
        if (!File.Exists(full)) throw new ContentException(relativePath, null, null, "picture not found");
        try
        {
            // Only the header is read here. A file that is no PNG, or cannot be read, becomes a
            // ContentException naming the relative path.
            var (w, h) = MediaInfo.PngSize(full);
            t = new Texture(Path.GetFullPath(full), w, h);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw new ContentException(relativePath, null, null, ex.Message, ex);
        }
        _textures[relativePath] = t;
        return t;
    }

    /// <summary>
    /// A cached sheet counts as existing even if its file has since gone.
    /// </summary>
    public bool SheetExists(string name) => _sheets.ContainsKey(name) || File.Exists(Path.Combine(Root, "sprites", name + ".sheet.json"));

    public SpriteSheet LoadSheet(string name)
    {
        if (_sheets.TryGetValue(name, out var sheet)) return sheet;
        var file = $"sprites/{name}.sheet.json";
        var json = ContentJson.Load(Root, file);
        var p = new ContentPlace(file);
        ContentJson.ExpectObject(json, p, "texture", "pixelsPerUnit", "sprites", "clips");
        var textureName = ContentJson.Str(ContentJson.Req(json, "texture", p), p.Sub("texture"));
        Texture texture;
        // A picture error is raised again at the sheet's "texture" key, so the message leads to
        // the file that names the picture. Problem supplies the bare reason.
        try { texture = LoadTexture("sprites/" + textureName); }
        catch (ContentException ex) { throw p.Sub("texture").Error($"'{textureName}': {ex.Problem}", ex); }
        var ppu = ContentJson.OptFloat(json, "pixelsPerUnit", p, 32f);
        if (ppu <= 0) throw p.Sub("pixelsPerUnit").Error("must be above 0");
        sheet = new SpriteSheet(name, texture, ppu);

        // Sprites are read before clips because clip frames are looked up among the sprites
        // already in the sheet.
        var sprites = ContentJson.Req(json, "sprites", p);
        if (sprites.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("sprites"), sprites, "an object");
        foreach (var s in sprites.EnumerateObject())
        {
            var sp = p.Sub("sprites").Sub(s.Name);
            ContentJson.ExpectObject(s.Value, sp, "x", "y", "w", "h", "pivotX", "pivotY", "border");
            int x = ContentJson.Int(ContentJson.Req(s.Value, "x", sp), sp.Sub("x"));
            int y = ContentJson.Int(ContentJson.Req(s.Value, "y", sp), sp.Sub("y"));
            int w = ContentJson.Int(ContentJson.Req(s.Value, "w", sp), sp.Sub("w"));
            int h = ContentJson.Int(ContentJson.Req(s.Value, "h", sp), sp.Sub("h"));
            if (w <= 0 || h <= 0) throw sp.Error($"size {w} x {h} is empty");
            // The rectangle may touch the picture's edge but not cross it: in a picture 64 wide, x
            // 32 with w 32 is accepted, while x 48 with w 32 reaches 80 and fails.
            if (x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height)
                throw sp.Error($"rectangle ({x}, {y}, {w}, {h}) lies outside the {texture.Width} x {texture.Height} picture");
            // Each half of the pivot defaults separately, so a file may give pivotX alone and keep
            // 0.5 for the other.
            var pivot = new Vector2(ContentJson.OptFloat(s.Value, "pivotX", sp, 0.5f), ContentJson.OptFloat(s.Value, "pivotY", sp, 0.5f));
            var border = Vector4.Zero;
            if (ContentJson.Opt(s.Value, "border") is { } b)
            {
                // All four numbers are required, in the order left, top, right, bottom. Without
                // the key the border stays zero.
                var bp = sp.Sub("border");
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw ContentJson.WrongKind(bp, b, "[left, top, right, bottom]");
                border = new Vector4(ContentJson.Float(b[0], bp), ContentJson.Float(b[1], bp), ContentJson.Float(b[2], bp), ContentJson.Float(b[3], bp));
            }
            // The sprite's own name is "sheet/sprite", the same form LoadSprite takes, while the
            // sheet's dictionary uses the short name.
            sheet.Sprites[s.Name] = new Sprite($"{name}/{s.Name}", texture, x, y, w, h, pivot, ppu) { Border = border };
        }

        if (ContentJson.Opt(json, "clips") is { } clips)
        {
            if (clips.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("clips"), clips, "an object");
            foreach (var c in clips.EnumerateObject())
            {
                var cp = p.Sub("clips").Sub(c.Name);
                ContentJson.ExpectObject(c.Value, cp, "frames", "fps", "loop");
                var framesJson = ContentJson.Req(c.Value, "frames", cp);
                // An empty list is refused here, so a clip built below has at least one frame.
                if (framesJson.ValueKind != JsonValueKind.Array || framesJson.GetArrayLength() == 0)
                    throw ContentJson.WrongKind(cp.Sub("frames"), framesJson, "a non-empty array of sprite names");
                var frames = new List<Sprite>();
                int i = 0;
                foreach (var f in framesJson.EnumerateArray())
                {
                    var fp = cp.Sub("frames").Sub($"[{i++}]");
                    var fname = ContentJson.Str(f, fp);
                    // Frames name sprites of this sheet by short name, without the sheet part. A
                    // sprite may appear several times in a clip.
                    frames.Add(sheet.Sprites.TryGetValue(fname, out var fs) ? fs : throw fp.Error($"no sprite '{fname}' in this sheet"));
                }
                var fps = ContentJson.Float(ContentJson.Req(c.Value, "fps", cp), cp.Sub("fps"));
                if (fps <= 0) throw cp.Sub("fps").Error("must be above 0");
                var loop = ContentJson.OptBool(c.Value, "loop", cp, true);
                sheet.Clips[c.Name] = new AnimationClip($"{name}/{c.Name}", frames, fps, loop);
            }
        }
        // Stored last: an exception above leaves no half-filled sheet behind for later callers.
        _sheets[name] = sheet;
        return sheet;
    }

    /// <summary>A sprite by "sheet/sprite".</summary>
    public Sprite LoadSprite(string name) =>
        TryLoadSprite(name, out var problem) ?? throw new ContentException(SheetFileOf(name), null, null, problem!);

    /// <summary>
    /// Null covers a malformed name, a missing sheet and a missing sprite. A sheet that exists but
    /// has errors in it still throws, through LoadSheet.
    /// </summary>
    public Sprite? TryLoadSprite(string name, out string? problem)
    {
        problem = null;
        int slash = name.IndexOf('/');
        // Both parts must be non-empty, so "hero", "/run" and "hero/" are refused. The split is at
        // the first slash: "hero/run/1" means sprite "run/1" in sheet "hero".
        if (slash <= 0 || slash == name.Length - 1) { problem = $"sprite name '{name}' is not of the form \"sheet/sprite\""; return null; }
        var (sheetName, sprite) = (name[..slash], name[(slash + 1)..]);
        if (!SheetExists(sheetName)) { problem = $"no sprite sheet '{sheetName}' (content/sprites/{sheetName}.sheet.json)"; return null; }
        var sheet = LoadSheet(sheetName);
        if (sheet.Sprites.TryGetValue(sprite, out var s)) return s;
        problem = $"sheet '{sheetName}' has no sprite '{sprite}'";
        return null;
    }

    /// <summary>A frame clip by "sheet/clip".</summary>
    public AnimationClip LoadClip(string name) =>
        TryLoadClip(name, out var problem) ?? throw new ContentException(SheetFileOf(name), null, null, problem!);

    /// <summary>
    /// Follows the same rules as TryLoadSprite, looking among the sheet's clips; a faulty sheet
    /// file still throws.
    /// </summary>
    public AnimationClip? TryLoadClip(string name, out string? problem)
    {
        problem = null;
        int slash = name.IndexOf('/');
        if (slash <= 0 || slash == name.Length - 1) { problem = $"clip name '{name}' is not of the form \"sheet/clip\""; return null; }
        var (sheetName, clip) = (name[..slash], name[(slash + 1)..]);
        if (!SheetExists(sheetName)) { problem = $"no sprite sheet '{sheetName}' (content/sprites/{sheetName}.sheet.json)"; return null; }
        var sheet = LoadSheet(sheetName);
        if (sheet.Clips.TryGetValue(clip, out var c)) return c;
        problem = $"sheet '{sheetName}' has no clip '{clip}'";
        return null;
    }

    private static string SheetFileOf(string name)
    {
        // Chooses the file an error should name. Without a sheet part there is no file to point
        // to, so the folder stands in.
        int slash = name.IndexOf('/');
        return slash > 0 ? $"sprites/{name[..slash]}.sheet.json" : "sprites";
    }

    // ---- resources -----------------------------------------------------------------------

    /// <summary>
    /// A picture by resource path ("UI/Popup/BuySkull" is content/resources/UI/Popup/BuySkull.png),
    /// pivot at its centre, 32 pixels per unit; null when there is no such picture.
    /// </summary>
    public Sprite? LoadResourceSprite(string path)
    {
        if (_resources.TryGetValue(path, out var s)) return s;
        // Checked before Root is used, since Root throws in a world without content while this
        // look-up must answer null.
        if (World.ContentRoot is null || path.Length == 0 || path.Contains("..")) return null;
        var relative = $"resources/{path}.png";
        if (!File.Exists(Path.Combine(Root, relative))) return null;
        var tex = LoadTexture(relative);
        // The sprite covers the whole picture. A file that exists but is not a usable PNG has
        // already thrown in LoadTexture.
        s = new Sprite(path, tex, 0, 0, tex.Width, tex.Height, new Vector2(0.5f, 0.5f), 32f);
        _resources[path] = s;
        return s;
    }

    // ---- audio ---------------------------------------------------------------------------

    /// <summary>
    /// A sound by name under content/: "sounds/jump" is content/sounds/jump.wav (or .ogg);
    /// anything under music/ is streamed.
    /// </summary>
    public AudioClip LoadAudio(string name) =>
        TryLoadAudio(name, out var problem) ?? throw new ContentException(name, null, null, problem!);

    /// <summary>
    /// Unlike the sprite look-ups, this one also reports a damaged file through problem, so a
    /// caller can carry on without the sound.
    /// </summary>
    public AudioClip? TryLoadAudio(string name, out string? problem)
    {
        problem = null;
        if (_audio.TryGetValue(name, out var clip)) return clip;
        if (name.Contains("..")) { problem = "sound names may not leave the content folder"; return null; }
        string? relative = null;
        // The name as given is tried only if it already ends in .wav or .ogg. For "sounds/jump"
        // the order is jump.wav, then jump.ogg, so the WAV wins when both exist.
        foreach (var ext in new[] { "", ".wav", ".ogg" })
        {
            var candidate = name + ext;
            if ((ext.Length > 0 || name.EndsWith(".wav") || name.EndsWith(".ogg")) && File.Exists(Path.Combine(Root, candidate))) { relative = candidate; break; }
        }
        if (relative is null) { problem = $"no sound '{name}' (looked for content/{name}.wav and .ogg)"; return null; }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        float length;
        try { length = relative.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? MediaInfo.OggLength(full) : MediaInfo.WavLength(full); }
        catch (Exception ex) when (ex is InvalidDataException or IOException) { problem = $"{relative}: {ex.Message}"; return null; }
        // Both extensions are four characters long, so "sounds/jump.wav" becomes "sounds/jump" and
        // the clip's name is the same whichever way it was asked for.
        var stripped = name.EndsWith(".wav") || name.EndsWith(".ogg") ? name[..^4] : name;
        clip = new AudioClip(stripped, full, length, streamed: name.StartsWith("music/", StringComparison.Ordinal));
        _audio[name] = clip;
        return clip;
    }

    // ---- animators -----------------------------------------------------------------------

    /// <summary>An animator controller: content/animators/&lt;name&gt;.json.</summary>
    public AnimatorController LoadAnimator(string name)
    {
        if (_animators.TryGetValue(name, out var c)) return c;
        // AnimatorFile gets this library along with the name. If it throws, nothing is cached and
        // the next call reads the file again.
        c = AnimatorFile.Load(this, name);
        _animators[name] = c;
        return c;
    }

    public bool AnimatorExists(string name) => _animators.ContainsKey(name) || File.Exists(Path.Combine(Root, "animators", name + ".json"));

    // ---- templates -----------------------------------------------------------------------

    public bool TemplateExists(string path) =>
        _templates.ContainsKey(path) || (!path.Contains("..") && File.Exists(Path.Combine(Root, "templates", path + ".json")));

    /// <summary>An object template (content/templates/&lt;path&gt;.json), built once and shared.</summary>
    public SceneObject LoadTemplate(string path)
    {
        // A cached template that is no longer alive is ignored and built again, and the new one
        // replaces it below.
        if (_templates.TryGetValue(path, out var t) && t.IsAlive) return t;
        // A field of a template may name the template itself (a spawner of its own kind).
        if (_partial.TryGetValue(path, out var partial)) return partial;
        var file = TemplateFile(path);
        // Reached for a path in progress only while its root is still being built, before _partial
        // holds it. Going on would recurse without end.
        if (!_loading.Add(path)) throw new ContentException(file, null, null, "the template contains itself");
        try
        {
            var loader = new ObjectLoader(this, file, asTemplate: true);
            t = loader.BuildRoot(TemplateEntry(file), null);
            // The root must be published between BuildRoot and Finish: a request for this path
            // during Finish then gets this same object instead of the "contains itself" error.
            _partial[path] = t;
            loader.Finish();
            _templates[path] = t;
            return t;
        }
        finally
        {
            // Cleared on failure too; otherwise the next attempt would be told that the template
            // contains itself, or be handed the unfinished root.
            _loading.Remove(path);
            _partial.Remove(path);
        }
    }

    /// <summary>
    /// Drops the built templates and animators, so the next use reads their files again (a level
    /// edited while it runs). Objects made from the old ones keep them; pictures and sounds stay.
    /// </summary>
    public void ForgetTemplates()
    {
        // Only the dictionaries are emptied and no object is destroyed. Sheets stay cached as
        // well, so edits to a sheet file are not picked up by this.
        _templates.Clear();
        _animators.Clear();
    }

    /// <summary>Builds a fresh template copy of a template inside another template's file.</summary>
    internal SceneObject BuildTemplateCopy(string path, Transform? parent)
    {
        var file = TemplateFile(path);
        // The first test catches a copy of a template LoadTemplate is building: A holds B, B holds
        // A. The second catches loops among the copies: A holds B, B holds B. Two copies side by
        // side are fine, because each path is removed when its copy is done.
        if (_loading.Contains(path) || !_nesting.Add(path)) throw new ContentException(file, null, null, "the template contains itself");
        try
        {
            // Every call reads the file again and builds new objects under the given parent, so
            // changes to one copy do not reach the shared template.
            var loader = new ObjectLoader(this, file, asTemplate: true);
            var root = loader.BuildRoot(TemplateEntry(file), parent);
            loader.Finish();
            return root;
        }
        finally { _nesting.Remove(path); }
    }

    private static string TemplateFile(string path)
    {
        var file = $"templates/{path}.json";
        // Both template builders come through here before touching the disk, so an empty path or
        // one with ".." stops at this point.
        if (path.Contains("..") || path.Length == 0) throw new ContentException(file, null, null, "template paths may not leave the content folder");
        return file;
    }

    /// <summary>
    /// A template file has a single key, "object", which holds the root entry; anything beside it
    /// is an error.
    /// </summary>
    private JsonElement TemplateEntry(string file)
    {
        var json = ContentJson.Load(Root, file);
        var p = new ContentPlace(file);
        ContentJson.ExpectObject(json, p, "object");
        return ContentJson.Req(json, "object", p);
    }

    // ---- fonts ---------------------------------------------------------------------------

    /// <summary>Full path of a font file under content/fonts ("BuccaneerPixel" or "BuccaneerPixel.ttf").</summary>
    public string LoadFont(string name)
    {
        // A name with neither font extension is taken to be a .ttf, so an .otf font must be named
        // in full.
        var file = name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? name : name + ".ttf";
        var full = Path.Combine(Root, "fonts", file);
        if (!File.Exists(full)) throw new ContentException("fonts/" + file, null, null, "font not found");
        return Path.GetFullPath(full);
    }

    // ---- scenes --------------------------------------------------------------------------

    /// <summary>Builds content/scenes/&lt;name&gt;.scene.json into the world's active scene.</summary>
    public void BuildScene(string name) => SceneFile.Build(this, name);

    /// <summary>Builds a Tiled map (a path under content/, e.g. "levels/Level1.tmj") into the active scene.</summary>
    public SceneObject BuildMap(string mapFile) => TiledMap.Build(this, mapFile);

    /// <summary>
    /// Scenes lie directly in the scenes folder, so a name with a slash is answered with false, not
    /// an error.
    /// </summary>
    public bool SceneExists(string name) =>
        !name.Contains("..") && !name.Contains('/') && File.Exists(Path.Combine(Root, "scenes", name + ".scene.json"));
}

/// <summary>Shorthands on the world.</summary>
public static class ContentWorldExtensions
{
    /// <summary>
    /// An extension property, so world.Content reads like a member of World. Each use asks the
    /// world for the service again.
    /// </summary>
    extension(World world)
    {
        /// <summary>The world's content library.</summary>
        public ContentLibrary Content => world.Service<ContentLibrary>();
    }
}
