using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>
/// A level's services built in code over a temporary data folder: the stores as at program start,
/// a sound service with recorded output, and helpers for labels, images and frames of 1/60 s.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly string DataDirectory;
    public readonly SilentAudioBackend Audio;
    public readonly AudioClip Touch = new("touch", "touch.wav", 0.1f);
    public readonly AudioClip Music = new("music", "level.wav", 60f);
    public readonly SoundManager Sound;

    public LevelRig()
    {
        World = FreshRun.Make("level", out DataDirectory);
        Audio = (SilentAudioBackend)World.Service<AudioOutput>().Backend;
        using (World.BeginConstruction())
        {
            var obj = World.CreateObject("SoundManager");
            Sound = obj.AddComponent<SoundManager>();
            Sound._effectSource = obj.AddComponent<AudioSource>();
            var music = World.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
            music.clip = Music;
            music.loop = true;
            Sound._musicSource = music;
        }
    }

    public UserDataManager Users => UserDataManager.Instance;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    /// <summary>Frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public int TouchPlays => Audio.Played.Count(p => p.Clip == Touch.Name && p.OneShot);

    public Label Label(string name, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Label>();
    }

    public Image Image(string name, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Image>();
    }

    public Button Button(string name, Transform? parent = null)
    {
        var image = Image(name, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>A mission tracker for the level stored in "CurrentLevel", with its four labels.</summary>
    public MissionManager Missions(int level = 1)
    {
        Users.UpdateValueInt("CurrentLevel", level, UpdateTypes.Equal);
        using (World.BeginConstruction())
        {
            var obj = World.CreateObject("MissionManager");
            var m = obj.AddComponent<MissionManager>();
            m.displays = new Label?[] { Label("Chests"), Label("Enemies"), Label("Skulls"), Label("Coins") };
            return m;
        }
    }

    /// <summary>Registers a scene that builds <paramref name="build"/> (or nothing) and counts its loads.</summary>
    public Func<int> Scene(string name, Action<World>? build = null)
    {
        int loads = 0;
        World.Scenes.Register(name, (w, _) => { loads++; build?.Invoke(w); });
        return () => loads;
    }

    public static Vector3 Offscreen => new(0, 345, 0);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
