using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A band across the top of the screen that tells the player their progress is not being saved.
/// It lives across scene loads, runs on unscaled time (the end-of-level dialogs freeze the game)
/// and takes no clicks, so nothing under it stops working.
/// </summary>
public class SaveNotice : Behaviour
{
    public const float ShowSeconds = 8f;
    public const string StillPlaying = "Play goes on; progress from now on is lost when the game closes.";

    private float _shownFor;

    public Label? Message { get; private set; }

    /// <summary>True while the band is on screen.</summary>
    public bool Showing => Message is not null && Message.SceneObject.Transform.Parent!.SceneObject.ActiveSelf;

    /// <summary>Shows <paramref name="text"/>, unless this run has shown a notice already.</summary>
    public static void ShowOnce(World world, string text)
    {
        if (world.FindFirst<SaveNotice>(includeInactive: true) is not null) return;
        var holder = world.CreateObject("SaveNotice");
        world.DontDestroyOnLoad(holder);
        holder.AddComponent<Canvas>().sortingOrder = 1000;
        var notice = holder.AddComponent<SaveNotice>();

        var band = world.CreateObject("Band", holder.Transform);
        band.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 46);
        band.Transform.LocalPosition = new Vector3(0, 150, 0);
        var image = band.AddComponent<Image>();
        image.color = new Color(0.12f, 0.05f, 0.06f, 0.88f);
        image.raycastTarget = false;

        var line = world.CreateObject("Text", band.Transform);
        line.AddComponent<RectTransform>().sizeDelta = new Vector2(584, 40);
        var label = line.AddComponent<Label>();
        label.text = text + "\n" + StillPlaying;
        label.fontSize = 10;
        label.color = new Color(1f, 0.86f, 0.6f);
        notice.Message = label;
    }

    public override void Update()
    {
        if (!Showing) return;
        _shownFor += World.Time.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds) Message!.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
    }
}
