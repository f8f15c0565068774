/*
 * Fills a world with a demonstration scene made of hard-coded objects plus whatever pictures and
 * sounds the content can supply. Build runs top to bottom: camera, pirates, title, particles, the
 * canvas with its button, sound, the panel, then the loose sprites. Each asset is looked up with a
 * Try call that may give null, and the parts that depend on it are skipped or keep a plain look.
 * The button and slider callbacks capture the particle emitter and the speaker, so those are
 * created first. UiObject places each child of the canvas.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop;

/// <summary>
/// A small scene built in code, shown when the content has no scenes: the pirates' animations, a
/// world label, particles and a button, so a fresh build always has something drawn.
/// </summary>
public static class FallbackScene
{
    public static void Build(World world, Scene scene)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.42f, 0.72f, 0.86f);
        cam.Transform.Position = new Vector3(0, 0, -10);

        // Without a content root this stays null, and every lookup below then yields null through
        // its ?. operator instead of failing.
        var content = world.ContentRoot is null ? null : world.Content;
        Sprite? SpriteOf(string name) => content?.TryLoadSprite(name, out _);
        string[] pirates = { "CaptainHook", "BaldPirate", "CaptainClown", "KingHuman" };
        for (int i = 0; i < pirates.Length; i++)
        {
            // Even places stand idle and odd ones run, so both kinds of clip are on show.
            var clipName = i % 2 == 0 ? "idle" : "run";
            var clip = content?.TryLoadClip($"{pirates[i]}/{clipName}", out _);
            // A missing clip leaves a gap, since places come from the index: x is -6, -2, 2 and 6,
            // whichever pirates were found.
            if (clip is null) continue;
            var obj = world.CreateObject(pirates[i]);
            obj.Transform.Position = new Vector3(-6 + i * 4, -3, 0);
            var r = obj.AddComponent<SpriteRenderer>();
            // Relies on a loaded clip having at least one frame.
            r.sprite = clip.Frames[0];
            r.flipX = i >= 2;
            r.sortingOrder = i;
            var a = obj.AddComponent<Animator>();
            // The clip's name serves both as the controller's state and as its only key, so the
            // two must match. With no parameters and no transitions the pirate stays in that one
            // clip.
            a.controller = new AnimatorController(pirates[i], clipName,
                new Dictionary<string, AnimationClip?> { [clipName] = clip },
                new Dictionary<string, AnimatorParameterType>(), Array.Empty<AnimatorTransition>());
        }

        var title = world.CreateObject("Title").AddComponent<TextMesh>();
        title.Transform.Position = new Vector3(0, 2.5f, 0);
        title.text = "Buccaneer Isles";
        title.characterSize = 1f;
        title.color = new Color(1f, 0.86f, 0.35f);

        var sparks = world.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.Transform.Position = new Vector3(0, -1, 0);
        sparks.rate = 30;
        // Long enough that the sparks do not run out while the scene is shown.
        sparks.duration = 1e9f;
        sparks.lifetime = 1.2f;
        sparks.velocity = new Vector2(0, 1.5f);
        sparks.startColor = new Color(1f, 0.8f, 0.3f);
        // The alpha of 0 makes each spark fade out as it ages, not vanish at full strength.
        sparks.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.playOnAwake = true;

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var band = UiObject(world, canvasObj.Transform, "Band", new Vector2(0, -150), new Vector2(640, 60));
        band.AddComponent<Image>().color = new Color(0.15f, 0.1f, 0.2f, 0.8f);
        var label = UiObject(world, band.Transform, "Hint", new Vector2(-60, 0), new Vector2(400, 40)).AddComponent<Label>();
        label.text = "No scenes in content yet: this is the built-in scene";
        label.fontSize = 16;
        var buttonObj = UiObject(world, band.Transform, "Play", new Vector2(250, 0), new Vector2(48, 48));
        // The orange square is the button's look when the play picture is missing.
        var img = buttonObj.AddComponent<Image>();
        img.color = new Color(0.9f, 0.6f, 0.2f);
        var button = buttonObj.AddComponent<Button>();
        if (SpriteOf("UI/play") is { } play)
        {
            img.sprite = play;
            // White replaces the orange, which would otherwise tint the picture.
            img.color = Color.White;
            button.pressedSprite = SpriteOf("UI/play_pressed");
        }
        var music = content?.TryLoadAudio("music/menu", out _);
        var coin = content?.TryLoadAudio("sounds/coin", out _);
        var speaker = world.CreateObject("Music").AddComponent<AudioSource>();
        speaker.loop = true;
        speaker.volume = 0.6f;
        speaker.clip = music;
        // Starts by itself only if the menu music was found; the speaker is made in either case
        // because the button and slider use it.
        speaker.playOnAwake = music is not null;
        button.onClick.AddListener(() =>
        {
            sparks.Play();
            speaker.PlayOneShot(coin);
        });
        // A wooden panel (nine-sliced) with a health bar, a coin timer and a volume slider.
        if (content is not null && content.SheetExists("UI") && content.SheetExists("UIIcons"))
        {
            var panel = UiObject(world, canvasObj.Transform, "Panel", new Vector2(-230, 110), new Vector2(150, 110));
            panel.AddComponent<Image>().sprite = SpriteOf("UI/panel_wood");
            var frame = UiObject(world, panel.Transform, "HealthFrame", new Vector2(0, 25), new Vector2(100, 14));
            frame.AddComponent<Image>().sprite = SpriteOf("UI/healthbar_frame");
            // The bar is 92 by 6 inside a frame of 100 by 14, which leaves a border of 4 on each
            // side.
            var fill = UiObject(world, frame.Transform, "HealthFill", new Vector2(0, 0), new Vector2(92, 6)).AddComponent<Image>();
            fill.sprite = SpriteOf("UI/healthbar_fill");
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0.7f;
            var timer = UiObject(world, panel.Transform, "CoinTimer", new Vector2(-35, -20), new Vector2(32, 32)).AddComponent<Image>();
            timer.sprite = SpriteOf("UIIcons/icon_coin");
            timer.fillMethod = FillMethod.Radial;
            timer.fillAmount = 0.65f;
            var sliderObj = UiObject(world, panel.Transform, "Volume", new Vector2(20, -20), new Vector2(64, 10));
            sliderObj.AddComponent<Image>().sprite = SpriteOf("UIIcons/slider_track");
            var sliderFill = UiObject(world, sliderObj.Transform, "Fill", new Vector2(0, 0), new Vector2(60, 6)).AddComponent<Image>();
            sliderFill.sprite = SpriteOf("UIIcons/slider_fill");
            sliderFill.fillMethod = FillMethod.Horizontal;
            // The fill and the handle lie over the track. Neither takes pointer hits, so that a
            // press there reaches the track object, which carries the Slider.
            sliderFill.raycastTarget = false;
            var handle = UiObject(world, sliderObj.Transform, "Handle", new Vector2(0, 0), new Vector2(14, 16));
            var handleImage = handle.AddComponent<Image>();
            handleImage.sprite = SpriteOf("UIIcons/slider_handle");
            handleImage.raycastTarget = false;
            var slider = sliderObj.AddComponent<Slider>();
            slider.fillImage = sliderFill;
            slider.handle = handle.GetComponent<RectTransform>();
            // Equal to the speaker's starting volume of 0.6, so handle and loudness agree from the
            // start. It is set before the listener is added, so this assignment does not call it.
            slider.value = 0.6f;
            slider.AddListener(v => speaker.Volume = v);
        }

        // Mirrored by a negative scale, turned, and a strip of tiled water.
        if (SpriteOf("CaptainHook/idle_0") is { } idle)
        {
            var mirrored = world.CreateObject("Mirrored").AddComponent<SpriteRenderer>();
            mirrored.sprite = idle;
            mirrored.Transform.Position = new Vector3(7, 0, 0);
            // The minus sign on x does the mirroring, and the size 1.5 is the same both ways, so
            // the picture is not stretched.
            mirrored.Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1);
            mirrored.color = new Color(1f, 0.7f, 0.7f);
            var turned = world.CreateObject("Turned").AddComponent<SpriteRenderer>();
            turned.sprite = idle;
            turned.Transform.Position = new Vector3(-7.5f, 0, 0);
            turned.Transform.LocalRotation = 30;
        }
        if (SpriteOf("Water/surface_0") is { } surface)
        {
            var strip = world.CreateObject("Water").AddComponent<SpriteRenderer>();
            strip.sprite = surface;
            // The width is 20 but the height is the sprite's own, so the tiles repeat only
            // sideways. The sprite has to be assigned first, because its size is read here.
            strip.drawSize = new Vector2(20, strip.sprite.WorldSize.Y);
            strip.Transform.Position = new Vector3(0, -4.6f, 0);
            // Above the pirates' orders of 0 to 3, so the water is drawn in front of them.
            strip.sortingOrder = 10;
        }
        world.Tweens.ScaleLocal(title.Transform, new Vector3(1.15f, 1.15f, 1), 1.5f);
    }

    /// <summary>
    /// Makes a UI object whose position is relative to its parent and returns it for the caller to
    /// add components. The hint at (-60, 0) inside the band at (0, -150), for example, lies at
    /// (-60, -150) from the canvas.
    /// </summary>
    private static SceneObject UiObject(World world, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().sizeDelta = size;
        o.Transform.LocalPosition = new Vector3(pos, 0);
        return o;
    }
}
