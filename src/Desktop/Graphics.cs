using Raylib_cs;
using EColor = Buccaneer.Engine.Color;
using ETexture = Buccaneer.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Buccaneer.Desktop;

/// <summary>GPU copies of the engine's textures (kept in Texture.Handle) and of the font at each crisp size.</summary>
public sealed class GraphicsCache : IDisposable
{
    private readonly List<Texture2D> _loaded = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly HashSet<string> _missing = new();
    private readonly Action<string> _log;
    private readonly string? _fontPath;
    private Texture2D _white;

    public GraphicsCache(string? contentRoot, Action<string> log)
    {
        _log = log;
        var fonts = contentRoot is null ? null : Path.Combine(contentRoot, "fonts");
        _fontPath = fonts is not null && Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
        if (_fontPath is null) log("Warning: no font in content/fonts; using raylib's default font");
    }

    /// <summary>A 1 x 1 white texture for plain-colour shapes drawn through textured paths.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id != 0) return _white;
            var img = Raylib.GenImageColor(1, 1, RColor.White);
            _white = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            return _white;
        }
    }

    /// <summary>The GPU texture; false when the file could not be loaded (logged once).</summary>
    public bool TryGet(ETexture texture, out Texture2D gpu)
    {
        if (texture.Handle is Texture2D t) { gpu = t; return true; }
        gpu = default;
        if (texture.Handle is not null) return false;
        if (!File.Exists(texture.Path))
        {
            if (_missing.Add(texture.Path)) _log($"Error: texture file missing: {texture.Path}");
            texture.Handle = false;
            return false;
        }
        gpu = Pictures is not null && Pictures.TryTake(texture, out var decoded) ? Upload(decoded) : Raylib.LoadTexture(texture.Path);
        if (gpu.Id == 0)
        {
            if (_missing.Add(texture.Path)) _log($"Error: texture could not be loaded: {texture.Path}");
            texture.Handle = false;
            return false;
        }
        // Pixel art: nearest-neighbour sampling, never blurred.
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        texture.Handle = gpu;
        _loaded.Add(gpu);
        return true;
    }

    /// <summary>Pictures decoded ahead of their first draw (while the window opened), used before the files.</summary>
    public DecodedPictures? Pictures { get; set; }

    /// <summary>
    /// Frees the pictures decoded ahead that were not drawn yet: the first frame is what they were
    /// for, and a scene holds pictures it may never show (the pirates not chosen).
    /// </summary>
    public void DropPictures()
    {
        Pictures?.Dispose();
        Pictures = null;
    }

    private static Texture2D Upload(Image image)
    {
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    /// <summary>
    /// The font for a line height in picture pixels. The pixel font is crisp where one of its
    /// pixels is a whole number of screen pixels: a raylib size of 10, 20, 30...
    /// </summary>
    public Font FontFor(float lineHeight, out float drawSize)
    {
        int size = Math.Max(10, (int)MathF.Round(lineHeight / 10f) * 10);
        drawSize = size;
        if (_fontPath is null)
        {
            // raylib's own font is 10 pixels high: crisp at multiples of 10 too.
            return Raylib.GetFontDefault();
        }
        if (_fonts.TryGetValue(size, out var f)) return f;
        var codepoints = Enumerable.Range(32, 95).Append(0xD7).ToArray();
        f = Raylib.LoadFontEx(_fontPath, size, codepoints, codepoints.Length);
        if (f.Texture.Id == 0)
        {
            _log($"Error: font could not be loaded: {_fontPath}; using raylib's default font");
            f = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Point);
        _fonts[size] = f;
        return f;
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public static EColor Multiply(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose()
    {
        DropPictures();
        foreach (var t in _loaded) Raylib.UnloadTexture(t);
        _loaded.Clear();
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
    }
}

/// <summary>
/// Textures' PNGs decoded into memory on another thread, waiting for the main thread to upload
/// them at their first draw. Decoding needs no GL context, so it overlaps the window's start.
/// </summary>
public sealed class DecodedPictures : IDisposable
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<ETexture, Image> _images = new();

    public int Count => _images.Count;

    /// <summary>
    /// Decodes every texture not decoded yet, one after another: the window takes several times
    /// longer to open, and more threads only cost memory. A file that does not decode is left to
    /// the normal load, which reports it.
    /// </summary>
    public void Decode(IEnumerable<ETexture> textures)
    {
        foreach (var texture in textures)
        {
            if (_images.ContainsKey(texture) || !File.Exists(texture.Path)) continue;
            Image image;
            using (RaylibLog.QuietOnThisThread()) image = Raylib.LoadImage(texture.Path);
            if (!Raylib.IsImageValid(image)) { Raylib.UnloadImage(image); continue; }
            if (!_images.TryAdd(texture, image)) Raylib.UnloadImage(image);
        }
    }

    /// <summary>The decoded picture, now the caller's to upload and unload.</summary>
    public bool TryTake(ETexture texture, out Image image) => _images.TryRemove(texture, out image);

    public void Dispose()
    {
        foreach (var texture in _images.Keys)
            if (_images.TryRemove(texture, out var image)) Raylib.UnloadImage(image);
    }
}
