using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Buccaneer.Desktop;

/// <summary>
/// The game's window: 1280 x 720 by default, resizable, fullscreen on F11 or Alt+Enter, 60 frames
/// a second with vsync. The game draws into a 640 x 360 picture that is shown at the largest
/// whole-number scale that fits, with black bars, so pixel art stays sharp.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string Title = "Buccaneer Isles";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly RenderTexture2D _picture;
    private readonly RaylibDevices _devices = new();
    private GraphicsCache? _cache;
    private WorldRenderer? _worldRenderer;
    private UiRenderer? _uiRenderer;
    private RaylibSound? _sound;
    private WindowedStart? _start;
    private bool _displayLogged;
    private bool _drawn;
    private bool _first = true;

    /// <param name="paced">Vsync and a 60 fps cap; off only for measuring how long drawing takes.</param>
    public RaylibPlatform(int width = DefaultWidth, int height = DefaultHeight, bool paced = true)
    {
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (paced ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened (no usable display or OpenGL driver)");
        Raylib.SetWindowMinSize(Letterbox.GameWidth / 2, Letterbox.GameHeight / 2);
        // Escape is the game's pause key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(paced ? 60 : 0);
        _picture = Raylib.LoadRenderTexture(Letterbox.GameWidth, Letterbox.GameHeight);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
    }

    /// <summary>Opens the window; the world the start prepared meanwhile gets its options, sound and pictures.</summary>
    public RaylibPlatform(WindowedStart start) : this() => _start = start;

    public bool Running => !Raylib.WindowShouldClose();

    public WorldRenderer? WorldRenderer => _worldRenderer;

    /// <summary>Hooks a world to the window; one window can serve several worlds in turn (the benchmark).</summary>
    public void Attach(World world)
    {
        void Log(string line) => world.Log.Write(line);
        ApplyOptions(world);
        _cache ??= new GraphicsCache(world.ContentRoot, Log);
        if (ReferenceEquals(_start?.World, world) && _start.TakePictures() is { } pictures) _cache.Pictures = pictures;
        _worldRenderer ??= new WorldRenderer(_cache, new SortingLayerOrder(SortingLayers.Defaults, Log));
        _uiRenderer ??= new UiRenderer(_cache);
        UpdateScreen(world);

        if (!_displayLogged)
        {
            _displayLogged = true;
            world.Log.Write(DisplayLine());
        }
        var output = world.Service<AudioOutput>();
        if (_sound is null && ReferenceEquals(_start?.World, world)) _sound = _start.TakeSound();
        _sound ??= RaylibSound.Open(output, Log);
        _sound.Serve(output);
    }

    private string? _banner;
    private bool _bannerError;
    private double _bannerUntil;

    /// <summary>The display the window opened on, for the log's opening lines.</summary>
    private static string DisplayLine()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var server = OperatingSystem.IsLinux() ? $"X11 {Environment.GetEnvironmentVariable("DISPLAY")}, " : "";
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        // OpenGl33 reads as OpenGL 3.3, OpenGlEs20 as OpenGL ES 2.0.
        // Read by hand: the regular expression engine would be loaded for this one line.
        var gl = GlName(Rlgl.GetVersion().ToString());
        return $"Display: {server}monitor {Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)}{(hz > 0 ? $" at {hz} Hz" : "")}, " +
            $"window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {gl}";
    }
    private static string GlName(string version)
    {
        var rest = version.StartsWith("OpenGl", StringComparison.Ordinal) ? version["OpenGl".Length..] : null;
        bool es = rest is not null && rest.StartsWith("Es", StringComparison.Ordinal);
        if (es) rest = rest![2..];
        return rest is { Length: 2 } && char.IsAsciiDigit(rest[0]) && char.IsAsciiDigit(rest[1])
            ? $"OpenGL {(es ? "ES " : "")}{rest[0]}.{rest[1]}"
            : version;
    }

    private GameOptions _options = new();
    private World? _optionsWorld;
    private bool _focused = true;

    /// <summary>The player's display, touch and pad options, applied once per world.</summary>
    private void ApplyOptions(World world)
    {
        if (ReferenceEquals(world, _optionsWorld)) return;
        bool first = _optionsWorld is null;
        _optionsWorld = world;
        _options = ReferenceEquals(_start?.World, world) && _start.Options is { } read ? read : ReadOptions(world);
        if (first)
        {
            RaylibDevices.LoadMappings(world.DataDirectory, line => world.Log.Write(line));
            if (_options.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>The world's options with the touch screen looked for; needs no window.</summary>
    public static GameOptions ReadOptions(World world)
    {
        var options = OptionsStore.Current(world);
        // A finger on a desktop arrives as the mouse: the system's device list says whether there is a screen to touch.
        options.TouchScreenPresent = TouchScreens.Present();
        world.Log.Write($"Options: {(options.WholeNumberScaling ? "whole-number" : "free")} scaling, shake {options.Shake}, " +
            $"on-screen controls {options.TouchControls}{(options.TouchScreenPresent ? " (touch screen found)" : "")}");
        return options;
    }

    private SortingLayers? _layersFrom;

    public float FrameTime()
    {
        if (_first) { _first = false; return HeadlessPlatform.Step; }
        var dt = Raylib.GetFrameTime();
        return dt > 0 ? dt : HeadlessPlatform.Step;
    }

    public Letterbox Box => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.WholeNumberScaling);

    public void PollDevices(World world, bool deliver)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            _options.Fullscreen = !_options.Fullscreen;
            OptionsStore.Save(world);
        }
        // The option is the truth: F11 and the options page both change it, the window follows.
        // Borderless at the desktop's resolution: no video mode switch, so alt-tab stays quick.
        if (_options.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        bool focused = Raylib.IsWindowFocused();
        // A replay brings its own input: a window that loses focus while one plays changes nothing.
        if (_focused && !focused && deliver) FocusPause.WindowLostFocus(world);
        _focused = focused;
        // A replay brings its own screen size, as game code reads it.
        if (deliver) UpdateScreen(world);
        _devices.Poll(deliver ? world.Input : null, Box);
        // F5 reloads the running level from disk, for trying an edit made in Tiled at once.
        if (_devices.TakeReloadRequest() && deliver)
        {
            var refused = HotReload.Reload(world);
            _banner = refused is null ? $"Reloaded {world.Scenes.ActiveScene.Name} from disk" : "Not reloaded: " + refused;
            _bannerError = refused is not null;
            _bannerUntil = Raylib.GetTime() + (refused is null ? 2 : 8);
        }
    }

    private static void UpdateScreen(World world)
    {
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
    }

    private bool _iconSet;

    /// <summary>The window's icon: the golden skull, scaled up by whole pixels.</summary>
    private void SetIcon(World world)
    {
        _iconSet = true;
        if (world.ContentRoot is null || world.Content.TryLoadSprite("UIIcons/icon_skull", out _) is not { } s) return;
        var sheet = Raylib.LoadImage(s.Texture.Path);
        if (sheet.Width == 0) return;
        var icon = Raylib.ImageFromImage(sheet, new Rectangle(s.X, s.Y, s.Width, s.Height));
        Raylib.ImageResizeNN(ref icon, s.Width * 4, s.Height * 4);
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        Raylib.UnloadImage(sheet);
    }

    public void Present(World world)
    {
        if (!_iconSet) SetIcon(world);
        // The content installs the project's layer list after the window opened.
        var layers = world.Service<SortingLayers>();
        if (!ReferenceEquals(layers, _layersFrom))
        {
            _layersFrom = layers;
            _worldRenderer!.Layers = new SortingLayerOrder(layers.Names, line => world.Log.Write(line));
        }
        Raylib.BeginTextureMode(_picture);
        _worldRenderer!.Draw(world);
        _uiRenderer!.Draw(world);
        _worldRenderer.Draw(world, overInterface: true);
        DrawBanner();
        Raylib.EndTextureMode();

        var box = Box;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // The picture is opaque, but blending see-through UI into it lowers its alpha; copy it
        // without blending so a dimmed dialog does not let the black bars show through.
        Rlgl.SetBlendFactors(1 /* GL_ONE */, 0 /* GL_ZERO */, 0x8006 /* GL_FUNC_ADD */);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, Letterbox.GameWidth, -Letterbox.GameHeight),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
        if (!_drawn) _cache!.DropPictures();
        _drawn = true;
    }

    /// <summary>The reload's result along the top of the picture: a broken file's error stays long enough to read.</summary>
    private void DrawBanner()
    {
        if (_banner is null) return;
        if (Raylib.GetTime() > _bannerUntil) { _banner = null; return; }
        var font = _cache!.FontFor(8, out var size);
        var lines = TextDrawing.Wrap(font, _banner, size, 1, Letterbox.GameWidth - 16);
        int height = lines.Count * 10 + 6;
        Raylib.DrawRectangle(0, 0, Letterbox.GameWidth, height, _bannerError ? new RColor(120, 24, 20, 230) : new RColor(20, 60, 30, 210));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(8, 3 + i * 10), size, 1, RColor.White);
    }

    public bool SaveScreenshot(string path)
    {
        if (!_drawn) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(_picture.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Same reason: the saved frame is what the window shows, fully opaque.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        _sound?.Dispose();
        _cache?.Dispose();
        Raylib.UnloadRenderTexture(_picture);
        Raylib.CloseWindow();
    }
}
