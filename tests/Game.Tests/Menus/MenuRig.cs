using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>
/// Menu behaviours built in code over a temporary data folder: the stores as at program start, a
/// sound service whose output is recorded, and small helpers for widgets and frames of 1/60 s.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly string DataDirectory;
    public readonly SilentAudioBackend Audio;
    public readonly AudioClip Touch = new("touch", "touch.wav", 0.1f);
    public readonly SoundManager Sound;

    public MenuRig()
    {
        World = FreshRun.Make("menus", out DataDirectory);
        Audio = (SilentAudioBackend)World.Service<AudioOutput>().Backend;
        using (World.BeginConstruction())
        {
            var obj = World.CreateObject("SoundManager");
            Sound = obj.AddComponent<SoundManager>();
            Sound._effectSource = World.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
            Sound._runningEffectSource = World.CreateObject("Running", obj.Transform).AddComponent<AudioSource>();
            Sound._musicSource = World.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
        }
    }

    public string UserDataPath => DataDirectory + "/udata.dat";

    public int TouchPlays => Audio.Played.Count(p => p.Clip == Touch.Name && p.OneShot);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Builds objects the way a scene load does: creation hooks once every field is set.</summary>
    public T Build<T>(Func<T> build)
    {
        using (World.BeginConstruction()) return build();
    }

    public SceneObject Ui(string name, Transform? parent = null, Vector2? size = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().sizeDelta = size ?? new Vector2(20, 20);
        return obj;
    }

    public Image Image(string name, Transform? parent = null, Vector2? size = null) =>
        Ui(name, parent, size).AddComponent<Image>();

    public Label Label(string name, Transform? parent = null) => Ui(name, parent).AddComponent<Label>();

    public Button Button(string name, Transform? parent = null, Vector2? size = null)
    {
        var image = Image(name, parent, size);
        return image.SceneObject.AddComponent<Button>();
    }

    public Slider Slider(string name, Transform? parent = null)
    {
        var obj = Ui(name, parent, new Vector2(100, 10));
        return obj.AddComponent<Slider>();
    }

    /// <summary>Sets a level's record as a won or opened level would have it.</summary>
    public static void SetLevel(int level, bool open, int stars, Mission? results = null) =>
        GameProgressManager.Instance.UpdateLevelStatus("Level" + level, new Level(open, stars, results ?? new Mission()));

    public static void SetCurrentLevel(int level) =>
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", level, UpdateTypes.Equal);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
