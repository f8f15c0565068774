using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>
/// A run of the real content over a temporary data folder, headless, with the frame loop catching
/// hook errors into the log as the game does (or rethrowing, for tests that want the stack).
/// </summary>
internal sealed class ContentRun : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly string DataDirectory;

    public ContentRun(bool rethrow = false, string? dataDirectory = null, string? contentRoot = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "buccaneer-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        World = new World(new WorldOptions { ContentRoot = contentRoot ?? ContentRoot, DataDirectory = DataDirectory, RethrowExceptions = rethrow });
        ContentScenes.Install(World, typeof(LevelManager).Assembly);
    }

    public static string ContentRoot => TestContent.Root;

    public SilentAudioBackend Audio => (SilentAudioBackend)World.Service<AudioOutput>().Backend;

    public int Plays(string clip) => Audio.Played.Count(p => p.Clip == clip && p.OneShot);

    public void Load(string scene) => World.Scenes.LoadNow(scene);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public string Scene => World.Scenes.ActiveScene.Name;

    public SceneObject Object(string name) => World.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}' in {Scene}");

    public T Find<T>(bool includeInactive = false) where T : class =>
        World.FindAll<T>(includeInactive).FirstOrDefault() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    public void Press(Key key)
    {
        World.Input.QueueKey(key, true);
        World.Input.QueueKey(key, false);
        Frames(1);
    }

    /// <summary>A mouse click at the centre of a button, as the player would make it.</summary>
    public void Click(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.Rect.Center;
        World.Input.Queue(InputEvent.PointerEvent(at, true));
        Frames(1);
        World.Input.Queue(InputEvent.PointerEvent(at, false));
        Frames(1);
    }

    public string Errors => string.Join("\n", World.Log.Lines.Where(l => l.StartsWith("Error") || l.Contains("Exception")));

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
