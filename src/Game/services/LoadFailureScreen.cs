using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// What the player sees when a scene cannot be loaded (a damaged level file, say): the scene's
/// name, the file and the reason in words, and buttons back to the map and home. Built in code,
/// not read from content, since it is shown exactly when content has failed; pictures and the
/// touch sound are used when they load, plain colours otherwise.
/// </summary>
public static class LoadFailureScreen
{
    public const string SceneName = "LoadFailed";

    /// <summary>Longest reason shown; the log keeps the whole message.</summary>
    private const int MaxReasonLength = 260;

    private sealed class Failure
    {
        public string Scene = "";
        public string Reason = "";
    }

    /// <summary>Registers the screen and shows it after every failed load of the world.</summary>
    public static void Install(World world)
    {
        var failure = new Failure();
        world.Scenes.Register(SceneName, (w, _) => Build(w, failure));
        world.Scenes.LoadFailed += (scene, ex) =>
        {
            // A failure of this screen itself must not loop; the log has it.
            if (scene == SceneName) return;
            failure.Scene = scene;
            failure.Reason = Shorten(ex.Message);
            world.Scenes.LoadNow(SceneName);
        };
    }

    private static string Shorten(string message)
    {
        var firstLine = message.Split('\n')[0].Trim();
        return firstLine.Length <= MaxReasonLength ? firstLine : firstLine[..(MaxReasonLength - 3)] + "...";
    }

    private static void Build(World world, Failure failure)
    {
        var content = world.ContentRoot is null ? null : world.Content;
        Sprite? SpriteOf(string name) => content?.TryLoadSprite(name, out _);

        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.05f, 0.09f, 0.16f);
        cam.Transform.Position = new Vector3(0, 0, -10);

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<MenuFocus>();
        var nav = canvasObj.AddComponent<NavigationButtonManager>();
        nav._touchBtn = content?.TryLoadAudio("sounds/touch", out _);

        var panel = Ui(world, canvasObj.Transform, "Panel", new Vector2(0, 0), new Vector2(480, 240));
        var panelImage = panel.AddComponent<Image>();
        panelImage.raycastTarget = false;
        if (SpriteOf("UI/panel_wood") is { } wood) panelImage.sprite = wood;
        else panelImage.color = new Color(0.35f, 0.22f, 0.13f);

        Text(world, panel.Transform, "Title", new Vector2(0, 82), new Vector2(440, 24),
            $"{failure.Scene.ToUpperInvariant()} COULD NOT BE LOADED", 20, new Color(1f, 0.95f, 0.66f));
        Text(world, panel.Transform, "Reason", new Vector2(0, 22), new Vector2(430, 80), failure.Reason, 10, new Color(1f, 1f, 1f));
        Text(world, panel.Transform, "Hint", new Vector2(0, -32), new Vector2(430, 24),
            "A game file is damaged or missing: installing the game again mends it.", 10, new Color(0.88f, 0.96f, 0.97f));

        // Back to where the run can go on; never to the scene that just failed.
        var ways = new List<(string Caption, SceneIndexes Scene)> { ("MAP", SceneIndexes.MapScene), ("HOME", SceneIndexes.HomeScene) };
        ways.RemoveAll(w => world.Scenes.BuildList.Count > (int)w.Scene && world.Scenes.NameOf((int)w.Scene) == failure.Scene);
        for (int i = 0; i < ways.Count; i++)
        {
            float x = ways.Count == 1 ? 0 : (i == 0 ? -80 : 80);
            var buttonObj = Ui(world, panel.Transform, ways[i].Caption + " Button", new Vector2(x, -82), new Vector2(140, 28));
            var image = buttonObj.AddComponent<Image>();
            var button = buttonObj.AddComponent<Button>();
            if (SpriteOf("UI/btn_wide") is { } wide)
            {
                image.sprite = wide;
                button.pressedSprite = SpriteOf("UI/btn_wide_pressed");
            }
            else image.color = new Color(0.85f, 0.55f, 0.2f);
            int scene = (int)ways[i].Scene;
            button.onClick.AddListener(() => nav.NavigateToScene(scene));
            if (ways[i].Scene == SceneIndexes.HomeScene)
            {
                button.shortcutKeys = new[] { Key.Escape, Key.Backspace };
                button.shortcutButtons = new[] { GamepadButton.East };
            }
            if (i == 0) buttonObj.AddComponent<FocusFirst>();
            Text(world, buttonObj.Transform, "Caption", new Vector2(0, 1), new Vector2(132, 22), ways[i].Caption, 20, new Color(1f, 0.95f, 0.66f));
        }

        // The scene's own fade, over everything, like every other screen's.
        var fadeRoot = world.CreateObject("SceneTransition");
        fadeRoot.AddComponent<Canvas>().sortingOrder = 100;
        var fade = Ui(world, fadeRoot.Transform, "Fade", Vector2.Zero, Vector2.Zero);
        var rt = fade.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        fade.AddComponent<Image>().color = new Color(0.05f, 0.04f, 0.06f);
        var transition = fadeRoot.AddComponent<SceneTransitionManager>();
        transition.transitionImage = rt;
        transition.transitionDuration = 0.4f;
    }

    private static void Text(World world, Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Ui(world, parent, name, at, size).AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
    }

    private static SceneObject Ui(World world, Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().sizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }
}
