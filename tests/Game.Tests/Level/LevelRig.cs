using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>
/// A level's services built in code on the game rig: a sound service with recorded output, and
/// helpers for labels, images, the mission tracker and stand-in scenes.
/// </summary>
internal sealed class LevelRig : GameRig
{
    public const float Dt = 1f / 60f;

    public readonly AudioClip Touch = new("touch", "touch.wav", 0.1f);
    public readonly AudioClip Music = new("music", "level.wav", 60f);

    public LevelRig() : base("level")
    {
        WithSound(running: false, musicClip: Music, effectsOnOwnObject: true);
    }

    public UserDataManager Users => UserDataManager.Instance;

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

    public static Vector3 Offscreen => new(0, 345, 0);
}
