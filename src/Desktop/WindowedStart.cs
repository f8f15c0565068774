using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Desktop;

/// <summary>
/// What a windowed start does on the loading thread while the main thread opens the window (the
/// slowest step of a start): the options, the sound device, and, once the first scene is built,
/// its pictures decoded. The window takes them over when it attaches to the world.
/// </summary>
public sealed class WindowedStart : IDisposable
{
    public World? World { get; private set; }
    public GameOptions? Options { get; private set; }
    public RaylibSound? Sound { get; private set; }
    public DecodedPictures? Pictures { get; private set; }

    /// <summary>
    /// Whether the first scene may be built before the window exists: not in fullscreen, where
    /// the screen size that creation hooks read is the monitor's, known only once the window opens.
    /// </summary>
    public static bool CanOverlap(World world) => !OptionsStore.Current(world).Fullscreen;

    /// <summary>Before the first scene loads: what its creation hooks may use (options, sound).</summary>
    public void BeforeLoad(World world)
    {
        World = world;
        Options = RaylibPlatform.ReadOptions(world);
        // The window will open at its default size; creation hooks see that size, as they did
        // when the window opened first.
        (world.Screen.Width, world.Screen.Height) = (RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight);
        Sound = RaylibSound.Open(world.Service<AudioOutput>(), line => world.Log.Write(line));
        Sound.Serve(world.Service<AudioOutput>());
    }

    /// <summary>After the first scene loads: decode the pictures it shows.</summary>
    public void AfterLoad(World world)
    {
        Pictures = new DecodedPictures();
        Pictures.Decode(Shown(world));
    }

    /// <summary>
    /// The textures of what is active in the scene: what the first frame can draw. Templates the
    /// scene may never place (the pirates not chosen) and hidden dialogs load when they show.
    /// </summary>
    public static HashSet<Texture> Shown(World world)
    {
        var shown = new HashSet<Texture>();
        void Add(Sprite? s) { if (s is not null) shown.Add(s.Texture); }
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer r: Add(r.sprite); break;
                    case Image i: Add(i.sprite); break;
                    case ParticleEmitter e: Add(e.sprite); break;
                    case Tilemap t: foreach (var tile in t.tiles) Add(tile); break;
                }
            }
        }
        return shown;
    }

    /// <summary>The sound device, now the caller's to close.</summary>
    public RaylibSound? TakeSound()
    {
        var sound = Sound;
        Sound = null;
        return sound;
    }

    /// <summary>The decoded pictures, now the caller's to upload or free.</summary>
    public DecodedPictures? TakePictures()
    {
        var pictures = Pictures;
        Pictures = null;
        return pictures;
    }

    public void Dispose()
    {
        Pictures?.Dispose();
        Pictures = null;
        Sound?.Dispose();
        Sound = null;
    }
}
