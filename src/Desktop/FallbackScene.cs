using System.Numerics;
using System.Text.Json;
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

        var sheets = world.ContentRoot is null ? null : Path.Combine(world.ContentRoot, "sprites");
        string[] pirates = { "CaptainHook", "BaldPirate", "CaptainClown", "KingHuman" };
        for (int i = 0; i < pirates.Length; i++)
        {
            var sheet = sheets is null ? null : SheetReader.TryLoad(Path.Combine(sheets, pirates[i] + ".sheet.json"));
            if (sheet is null) continue;
            var clipName = i % 2 == 0 ? "idle" : "run";
            if (!sheet.Clips.TryGetValue(clipName, out var clip)) continue;
            var obj = world.CreateObject(pirates[i]);
            obj.Transform.Position = new Vector3(-6 + i * 4, -3, 0);
            var r = obj.AddComponent<SpriteRenderer>();
            r.sprite = clip.Frames[0];
            r.flipX = i >= 2;
            r.sortingOrder = i;
            var a = obj.AddComponent<Animator>();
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
        sparks.duration = 1e9f;
        sparks.lifetime = 1.2f;
        sparks.velocity = new Vector2(0, 1.5f);
        sparks.startColor = new Color(1f, 0.8f, 0.3f);
        sparks.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.playOnAwake = true;

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var ui = sheets is null ? null : SheetReader.TryLoad(Path.Combine(sheets, "UI.sheet.json"));
        var band = UiObject(world, canvasObj.Transform, "Band", new Vector2(0, -150), new Vector2(640, 60));
        band.AddComponent<Image>().color = new Color(0.15f, 0.1f, 0.2f, 0.8f);
        var label = UiObject(world, band.Transform, "Hint", new Vector2(-60, 0), new Vector2(400, 40)).AddComponent<Label>();
        label.text = "No scenes in content yet: this is the built-in scene";
        label.fontSize = 16;
        var buttonObj = UiObject(world, band.Transform, "Play", new Vector2(250, 0), new Vector2(48, 48));
        var img = buttonObj.AddComponent<Image>();
        img.color = new Color(0.9f, 0.6f, 0.2f);
        var button = buttonObj.AddComponent<Button>();
        if (ui is not null && ui.Sprites.TryGetValue("play", out var play))
        {
            img.sprite = play;
            img.color = Color.White;
            button.pressedSprite = ui.Sprites.GetValueOrDefault("play_pressed");
        }
        var music = SoundFile(world, "music", "menu.wav", streamed: true);
        var coin = SoundFile(world, "sounds", "coin.wav", streamed: false);
        var speaker = world.CreateObject("Music").AddComponent<AudioSource>();
        speaker.loop = true;
        speaker.volume = 0.6f;
        speaker.clip = music;
        speaker.playOnAwake = music is not null;
        button.onClick.AddListener(() =>
        {
            sparks.Play();
            speaker.PlayOneShot(coin);
        });
        // A wooden panel (nine-sliced) with a health bar, a coin timer and a volume slider.
        var icons = sheets is null ? null : SheetReader.TryLoad(Path.Combine(sheets, "UIIcons.sheet.json"));
        if (ui is not null && icons is not null)
        {
            var panel = UiObject(world, canvasObj.Transform, "Panel", new Vector2(-230, 110), new Vector2(150, 110));
            panel.AddComponent<Image>().sprite = ui.Sprites.GetValueOrDefault("panel_wood");
            var frame = UiObject(world, panel.Transform, "HealthFrame", new Vector2(0, 25), new Vector2(100, 14));
            frame.AddComponent<Image>().sprite = ui.Sprites.GetValueOrDefault("healthbar_frame");
            var fill = UiObject(world, frame.Transform, "HealthFill", new Vector2(0, 0), new Vector2(92, 6)).AddComponent<Image>();
            fill.sprite = ui.Sprites.GetValueOrDefault("healthbar_fill");
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0.7f;
            var timer = UiObject(world, panel.Transform, "CoinTimer", new Vector2(-35, -20), new Vector2(32, 32)).AddComponent<Image>();
            timer.sprite = icons.Sprites.GetValueOrDefault("icon_coin");
            timer.fillMethod = FillMethod.Radial;
            timer.fillAmount = 0.65f;
            var sliderObj = UiObject(world, panel.Transform, "Volume", new Vector2(20, -20), new Vector2(64, 10));
            sliderObj.AddComponent<Image>().sprite = icons.Sprites.GetValueOrDefault("slider_track");
            var sliderFill = UiObject(world, sliderObj.Transform, "Fill", new Vector2(0, 0), new Vector2(60, 6)).AddComponent<Image>();
            sliderFill.sprite = icons.Sprites.GetValueOrDefault("slider_fill");
            sliderFill.fillMethod = FillMethod.Horizontal;
            sliderFill.raycastTarget = false;
            var handle = UiObject(world, sliderObj.Transform, "Handle", new Vector2(0, 0), new Vector2(14, 16));
            var handleImage = handle.AddComponent<Image>();
            handleImage.sprite = icons.Sprites.GetValueOrDefault("slider_handle");
            handleImage.raycastTarget = false;
            var slider = sliderObj.AddComponent<Slider>();
            slider.fillImage = sliderFill;
            slider.handle = handle.GetComponent<RectTransform>();
            slider.value = 0.6f;
            slider.AddListener(v => speaker.Volume = v);
        }

        // Mirrored by a negative scale, turned, and a strip of tiled water.
        if (sheets is not null && SheetReader.TryLoad(Path.Combine(sheets, "CaptainHook.sheet.json")) is { } hook)
        {
            var mirrored = world.CreateObject("Mirrored").AddComponent<SpriteRenderer>();
            mirrored.sprite = hook.Sprites["idle_0"];
            mirrored.Transform.Position = new Vector3(7, 0, 0);
            mirrored.Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1);
            mirrored.color = new Color(1f, 0.7f, 0.7f);
            var turned = world.CreateObject("Turned").AddComponent<SpriteRenderer>();
            turned.sprite = hook.Sprites["idle_0"];
            turned.Transform.Position = new Vector3(-7.5f, 0, 0);
            turned.Transform.LocalRotation = 30;
        }
        if (sheets is not null && SheetReader.TryLoad(Path.Combine(sheets, "Water.sheet.json")) is { } water && water.Sprites.Count > 0)
        {
            var strip = world.CreateObject("Water").AddComponent<SpriteRenderer>();
            strip.sprite = water.Sprites.Values.First();
            strip.drawSize = new Vector2(20, strip.sprite.WorldSize.Y);
            strip.Transform.Position = new Vector3(0, -4.6f, 0);
            strip.sortingOrder = 10;
        }
        world.Tweens.ScaleLocal(title.Transform, new Vector3(1.15f, 1.15f, 1), 1.5f);
    }

    private static AudioClip? SoundFile(World world, string folder, string file, bool streamed)
    {
        if (world.ContentRoot is null) return null;
        var path = Path.Combine(world.ContentRoot, folder, file);
        if (!File.Exists(path)) return null;
        // Length from the WAV header: data bytes over bytes per second.
        float length = 1f;
        using (var f = File.OpenRead(path))
        {
            var head = new byte[44];
            if (f.Read(head, 0, 44) == 44)
            {
                int byteRate = BitConverter.ToInt32(head, 28);
                if (byteRate > 0) length = (f.Length - 44) / (float)byteRate;
            }
        }
        return new AudioClip($"{folder}/{file}", path, length, streamed);
    }

    private static SceneObject UiObject(World world, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().sizeDelta = size;
        o.Transform.LocalPosition = new Vector3(pos, 0);
        return o;
    }
}

/// <summary>Just enough of a sprite-sheet reader for the built-in scene and the benchmark.</summary>
public sealed class SheetReader
{
    public Dictionary<string, Sprite> Sprites { get; } = new();
    public Dictionary<string, AnimationClip> Clips { get; } = new();

    public static SheetReader? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var dir = Path.GetDirectoryName(path)!;
        var png = Path.Combine(dir, root.GetProperty("texture").GetString()!);
        var (w, h) = PngSize(png);
        var texture = new Texture(png, w, h);
        float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 32f;
        var sheet = new SheetReader();
        var sheetName = Path.GetFileName(path).Replace(".sheet.json", "");
        foreach (var s in root.GetProperty("sprites").EnumerateObject())
        {
            var v = s.Value;
            float Get(string n, float d) => v.TryGetProperty(n, out var e) ? e.GetSingle() : d;
            var border = Vector4.Zero;
            if (v.TryGetProperty("border", out var b))
            {
                var a = b.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                border = new Vector4(a[0], a[1], a[2], a[3]);
            }
            sheet.Sprites[s.Name] = new Sprite($"{sheetName}/{s.Name}", texture, (int)Get("x", 0), (int)Get("y", 0), (int)Get("w", 0), (int)Get("h", 0),
                new Vector2(Get("pivotX", 0.5f), Get("pivotY", 0.5f)), ppu) { Border = border };
        }
        if (root.TryGetProperty("clips", out var clips))
            foreach (var c in clips.EnumerateObject())
            {
                var frames = c.Value.GetProperty("frames").EnumerateArray().Select(f => sheet.Sprites[f.GetString()!]).ToList();
                sheet.Clips[c.Name] = new AnimationClip($"{sheetName}/{c.Name}", frames,
                    c.Value.GetProperty("fps").GetSingle(), c.Value.TryGetProperty("loop", out var l) && l.GetBoolean());
            }
        return sheet;
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        f.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
