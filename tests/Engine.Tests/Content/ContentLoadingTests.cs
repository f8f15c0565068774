/*
 * Loads well-formed content and checks the values that reach the running objects. The first tests
 * ask the ContentLibrary for single assets and check sizes, lengths and caching. The later ones
 * write templates and scenes into a ContentFixture, build them, and look at the objects in the
 * World. The Walker behaviour records its fields in Awake, which is how the tests see that fields
 * and overrides are set before creation hooks run. The last test goes through ContentScenes and
 * the scene manager instead of building a scene directly.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class ContentLoadingTests
{
    [Fact]
    public void Sheets_resources_sounds_and_animators_load_with_their_sizes_and_lengths()
    {
        using var fx = new ContentFixture();
        var c = fx.Content;

        var idle = c.LoadSprite("Test/idle_1");
        Assert.Equal((16, 0, 16, 32), (idle.X, idle.Y, idle.Width, idle.Height));
        Assert.Equal(new Vector2(0.5f, 0), idle.Pivot);
        Assert.Equal((64, 32), (idle.Texture.Width, idle.Texture.Height)); // from the PNG header
        // A second load must return the same instance, so code may compare sprites by reference.
        Assert.Same(idle, c.LoadSprite("Test/idle_1"));
        var run = c.LoadClip("Test/run");
        Assert.Equal((2, 10f, true), (run.Frames.Count, run.Fps, run.Loop));

        var badge = c.LoadResourceSprite("UI/Badge")!;
        Assert.Equal((24, 16, new Vector2(0.5f, 0.5f), 32f), (badge.Width, badge.Height, badge.Pivot, badge.PixelsPerUnit));
        // A resource sprite that does not exist gives null, whereas a missing sprite named in a
        // scene is a ContentException.
        Assert.Null(c.LoadResourceSprite("UI/Nothing"));

        var blip = c.LoadAudio("sounds/blip");
        // The 3 is the number of decimal places compared, not a tolerance in seconds.
        Assert.Equal(0.5f, blip.Length, 3);
        Assert.False(blip.Streamed);

        var anim = c.LoadAnimator("Test");
        Assert.Equal("Idle", anim.DefaultState);
        Assert.Null(anim.Transitions[1].From); // "*" is any state
        Assert.Equal(new AnimatorCondition("State", ConditionMode.Equals, 1), anim.Transitions[0].Conditions[0]);
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_and_the_vorbis_sample_rate()
    {
        using var fx = new ContentFixture();
        // The granule position counts samples, so 66150 samples at 22050 per second make 3
        // seconds.
        fx.Write("music/theme.ogg", FakeOgg(sampleRate: 22050, lastGranule: 22050 * 3));
        var theme = fx.Content.LoadAudio("music/theme");
        Assert.Equal(3f, theme.Length, 3);
        Assert.True(theme.Streamed);
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, then a last page with its granule position.</summary>
    private static byte[] FakeOgg(int sampleRate, long lastGranule)
    {
        // Writes a page with a single segment. Its length has to fit one byte and stay below 255,
        // because in Ogg a segment length of 255 means the packet continues.
        static byte[] Page(long granule, byte[] packet)
        {
            var b = new List<byte>();
            b.AddRange("OggS"u8.ToArray());
            // Version 0 and no header flags. The last page is therefore not marked as the end of
            // the stream, and the reader has to find it by its place in the file.
            b.Add(0); b.Add(0);
            b.AddRange(BitConverter.GetBytes(granule));
            b.AddRange(new byte[12]); // serial, sequence, checksum (not checked)
            b.Add(1); b.Add((byte)packet.Length);
            b.AddRange(packet);
            return b.ToArray();
        }
        // The Vorbis identification packet: type 1, the word "vorbis", a four-byte version, the
        // channel count, then the sample rate. The order and widths matter because the rate is
        // read from a fixed offset.
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]); id.Add(2);
        id.AddRange(BitConverter.GetBytes(sampleRate));
        id.AddRange(new byte[14]);
        // The middle page carries half the final granule. A reader that stopped at it would report
        // 1.5 seconds instead of 3.
        return Page(0, id.ToArray()).Concat(Page(lastGranule / 2, new byte[8])).Concat(Page(lastGranule, new byte[8])).ToArray();
    }

    [Fact]
    public void Scene_objects_get_fields_references_templates_and_overrides_before_their_creation_hooks()
    {
        using var fx = new ContentFixture();
        fx.Write("templates/Test/Walker.json", """
            {"object": {"name": "Walker", "layer": "Enemy", "components": [{"type": "Walker", "speed": 1.5, "spawn": {"template": "Test/Walker"}}],
             "children": [{"name": "Eye", "position": [0.25, 0.5], "components": [{"type": "SpriteRenderer", "sprite": "Test/idle_0"}]}]}}
            """);
        // Crab refers to "b", which is declared after it, so references can be resolved only once
        // the scene's objects are known. The overrides use three forms: "Walker.speed" names the
        // component, "points" leaves it out, and "Eye/SpriteRenderer.flipX" goes down to a child.
        fx.Write("scenes/Sample.scene.json", """
            {"objects": [
              {"id": "a", "name": "A", "position": [-2, 0]},
              {"id": "crab", "name": "Crab", "template": "Test/Walker", "position": [4, 1, 0], "scale": [-1, 1],
               "overrides": {"Walker.speed": 3, "points": [{"ref": "a"}, {"ref": "b"}], "Eye/SpriteRenderer.flipX": true, "groundLayers": ["Ground", "Platform"]}},
              {"id": "b", "name": "B", "position": [6, 0], "active": false},
              {"name": "Ui", "components": [{"type": "Canvas"}], "children": [
                {"id": "button", "name": "Button", "components": [
                  {"type": "RectTransform", "sizeDelta": [40, 20], "anchorMin": [0, 1], "anchorMax": [0, 1]},
                  {"type": "Image", "sprite": "UI/Badge", "color": "#ffcc00"},
                  {"type": "Button", "onClick": [
                    {"target": {"ref": "crab", "component": "Walker"}, "method": "Poke"},
                    {"target": {"ref": "crab"}, "method": "Hit", "argument": 2}]}]},
                {"name": "Label", "components": [{"type": "RectTransform"}, {"type": "Label", "text": "Ahoy", "alignment": "Left", "color": [1, 1, 1, 0.5]}]}]}
            ]}
            """);
        fx.BuildScene("Sample");

        var crab = fx.World.FindObject("Crab")!;
        var w = crab.GetComponent<Walker>()!;
        Assert.Equal(new Vector3(4, 1, 0), crab.Transform.Position);
        // The scene gives two numbers for the scale, and z stays 1.
        Assert.Equal(new Vector3(-1, 1, 1), crab.Transform.LocalScale);
        Assert.Equal(fx.World.Service<LayerSettings>().NameToLayer("Enemy"), crab.Layer);
        // The template says 1.5 and the override says 3. Seeing 3 in speedAtAwake as well, and two
        // points, shows that overrides and references were in place when Awake ran.
        Assert.Equal((3f, 3f, 2), (w.speed, w.speedAtAwake, w.pointsAtAwake));
        Assert.Equal(new[] { "A", "B" }, w.points.Select(p => p.Name));
        Assert.Equal(fx.World.Service<LayerSettings>().Mask("Ground", "Platform"), w.groundLayers);
        Assert.True(crab.Transform.Find("Eye")!.SceneObject.GetComponent<SpriteRenderer>()!.flipX);
        Assert.False(fx.World.FindObject("B")!.ActiveSelf);
        // Fetched after the scene was built, to show that Crab's overrides went to its copy: the
        // template keeps speed 1.5, no points and an unflipped Eye.
        var template = fx.Content.LoadTemplate("Test/Walker");
        Assert.Equal((1.5f, 0), (template.GetComponent<Walker>()!.speed, template.GetComponent<Walker>()!.points.Length));
        Assert.Same(template, template.GetComponent<Walker>()!.spawn); // a template may name itself
        Assert.False(template.Transform.Find("Eye")!.SceneObject.GetComponent<SpriteRenderer>()!.flipX);

        var button = fx.World.FindObject("Button")!;
        // Hex cc is 204, and 204 / 255 is 0.8. Six digits leave alpha at 1.
        Assert.Equal(new Color(1, 0.8f, 0, 1), button.GetComponent<Image>()!.color);
        Assert.Equal("UI/Badge", button.GetComponent<Image>()!.sprite!.Name);
        button.GetComponent<Button>()!.Click();
        // One click runs both handlers: Poke takes clicks from 0 to 1, and Hit with the argument 2
        // takes hp from 3 to 1. The second handler names no component, so Hit is found among those
        // on Crab.
        Assert.Equal((1, 1), (w.clicks, w.hp));
        var label = fx.World.FindObject("Label")!.GetComponent<Label>()!;
        Assert.Equal(("Ahoy", TextAlign.Left, 0.5f), (label.text, label.alignment, label.color.A));
    }

    [Fact]
    public void Scenes_load_through_the_resolver_with_the_project_settings()
    {
        using var fx = new ContentFixture();
        fx.Write("scenes/Home.scene.json", """{"objects": [{"name": "Cam", "tag": "MainCamera", "components": [{"type": "Camera"}, {"type": "Walker", "speed": 4}]}]}""");
        // The assembly is handed over so that the component name "Walker" in the scene can be
        // resolved. This has to come before the first load.
        ContentScenes.Install(fx.World, typeof(Walker).Assembly);

        // The names come from the fixture's project settings and not from the scene files present;
        // this test writes a file for Home alone.
        Assert.Equal(new[] { "Home", "Map", "Shop", "Info", "Congratulation", "Enemies", "Statistics" }, fx.World.Scenes.BuildList);
        Assert.Equal("Player", fx.World.Service<SortingLayers>().Names[5]);
        var layers = fx.World.Service<LayerSettings>();
        Assert.False(layers.Collides(layers.NameToLayer("Enemy"), layers.NameToLayer("Enemy")));
        Assert.True(layers.Collides(layers.NameToLayer("Enemy"), layers.NameToLayer("Player")));

        fx.World.Scenes.LoadNow(0);
        Assert.Equal("Home", fx.World.Scenes.ActiveScene.Name);
        Assert.Equal(4f, fx.World.FindFirst<Walker>()!.speedAtAwake);
        Assert.Equal("Cam", Camera.Main(fx.World)!.Name);

        // In the build list but no file: refused before anything is torn down.
        var ex = Assert.Throws<InvalidOperationException>(() => fx.World.Scenes.LoadNow("Map"));
        Assert.Contains("'Map'", ex.Message);
        // Cam is still there, so a refused load leaves the current scene standing.
        Assert.NotNull(fx.World.FindObject("Cam"));

        fx.World.Scenes.LoadScene("Home");
        fx.World.Frames(1);
        // Home loaded twice, through LoadNow and then LoadScene. The refused load of "Map" is not
        // counted.
        Assert.Equal(2, fx.World.Scenes.LoadCount);
        // A single Walker shows that the reload removed the first scene's objects before adding
        // its own.
        Assert.Single(fx.World.FindAll<Walker>());
    }
}
