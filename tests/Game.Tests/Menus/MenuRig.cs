using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>
/// Menu behaviours built in code on the game rig: a sound service whose output is recorded, and
/// small helpers for widgets.
/// </summary>
internal sealed class MenuRig : GameRig
{
    public const float Dt = 1f / 60f;

    public readonly AudioClip Touch = new("touch", "touch.wav", 0.1f);

    public MenuRig() : base("menus")
    {
        WithSound();
    }

    public string UserDataPath => DataDirectory + "/udata.dat";

    public int TouchPlays => Audio.Played.Count(p => p.Clip == Touch.Name && p.OneShot);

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
}
