/*
 * Feeds broken scenes, templates, sheets and animators to the content loader and checks that the
 * ContentException says where the mistake is. Two tables supply the bad inputs. A test writes a
 * row's text into a fresh ContentFixture folder, starts the load that reads it, and compares the
 * file, object path, field or message with the row. Writing has to come before loading, because
 * the loader reads from that folder. Two further tests cover mistakes that cross from one file
 * into another: an error inside a template, and templates that nest in a circle.
 */
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class ContentErrorTests
{
    /// <summary>
    /// Path below the content root. It has to agree with the name "Bad" passed to BuildScene, which
    /// reads scenes/Bad.scene.json. Within this class the constant also hides System.IO.File.
    /// </summary>
    private const string File = "scenes/Bad.scene.json";

    /// <summary>One object "Hero" under "Root", with the given component JSON; the second is a target for references.</summary>
    private static string Scene(string components, string heroExtra = "") => $$"""
        {"objects": [
          {"name": "Root", "children": [
            {"id": "hero", "name": "Hero" {{heroExtra}}, "components": [{{components}}]}
          ]},
          {"id": "panel", "name": "Panel", "components": [{"type": "Image"}]}
        ]}
        """;

    /// <summary>
    /// A row's four values go to the test's parameters in order. A null path or field means the
    /// exception must carry null there, as for the cut-off JSON, where no object is known yet.
    /// heroExtra is spliced in straight after the name, so those texts start with their own comma.
    /// The row with "postion" expects "Root/(object)", not "Root/Hero": an unknown key is reported
    /// before the object's name is in use.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadScenes => new()
    {
        // scene text, object path, field, what the message must say
        { Scene("""{"type": "SpriteRenderer", "sprit": "Test/idle_0"}"""), "Root/Hero", "SpriteRenderer.sprit", "has no field or settable property 'sprit'" },
        { Scene("""{"type": "SpriteRender"}"""), "Root/Hero", "components.type", "no component type named 'SpriteRender'" },
        { Scene("""{"type": "TextMesh", "alignment": "Middle"}"""), "Root/Hero", "TextMesh.alignment", "'Middle' is not a TextAlign (one of: Left, Center, Right)" },
        { Scene("""{"type": "SpriteRenderer", "sortingOrder": "3"}"""), "Root/Hero", "SpriteRenderer.sortingOrder", "expected a whole number, got a string" },
        { Scene("""{"type": "SpriteRenderer", "sortingOrder": 1.5}"""), "Root/Hero", "SpriteRenderer.sortingOrder", "expected a whole number" },
        { Scene("""{"type": "SpriteRenderer", "flipX": 1}"""), "Root/Hero", "SpriteRenderer.flipX", "expected true or false, got a number" },
        { Scene("""{"type": "Slider", "fillImage": {"ref": "nope"}}"""), "Root/Hero", "Slider.fillImage", "no object with id 'nope'" },
        { Scene("""{"type": "Slider", "handle": {"ref": "panel"}}"""), "Root/Hero", "Slider.handle", "has no RectTransform component" },
        { Scene("""{"type": "SpriteRenderer", "sprite": "Test/jump_0"}"""), "Root/Hero", "SpriteRenderer.sprite", "sheet 'Test' has no sprite 'jump_0'" },
        { Scene("""{"type": "SpriteRenderer", "sprite": "Nosheet/a"}"""), "Root/Hero", "SpriteRenderer.sprite", "no sprite sheet 'Nosheet'" },
        { Scene("""{"type": "SpriteRenderer", "sortingLayerName": "Sky"}"""), "Root/Hero", "SpriteRenderer.sortingLayerName", "unknown sorting layer 'Sky'" },
        { Scene("""{"type": "SpriteRenderer", "color": "#12345"}"""), "Root/Hero", "SpriteRenderer.color", "not a colour" },
        { Scene("""{"type": "Walker", "groundLayers": ["Ground", "Lava"]}"""), "Root/Hero", "Walker.groundLayers", "unknown physics layer \"Lava\"" },
        { Scene("""{"type": "Walker", "points": {"ref": "panel"}}"""), "Root/Hero", "Walker.points", "expected an array, got an object" },
        { Scene("""{"type": "Walker", "points": [{"ref": "panel"}, {"id": "panel"}]}"""), "Root/Hero", "Walker.points[1].id", "unknown key" },
        { Scene("""{"type": "Walker", "speedAtAwake": 2}"""), "Root/Hero", "Walker.speedAtAwake", "run-time state" },
        { Scene("""{"type": "Button", "onClick": [{"target": {"ref": "hero", "component": "Walker"}, "method": "Explode"}]}, {"type": "Walker"}"""),
            "Root/Hero", "Button.onClick[0].method", "Walker has no public method Explode" },
        { Scene("""{"type": "Button", "onClick": [{"target": {"ref": "hero"}, "method": "Hit", "argument": "lots"}]}, {"type": "Walker"}"""),
            "Root/Hero", "Button.onClick[0].argument", "'lots' cannot be passed as Int32" },
        { Scene("""{"type": "AudioSource", "clip": "sounds/boom"}"""), "Root/Hero", "AudioSource.clip", "no sound 'sounds/boom'" },
        { Scene("""{"type": "Animator", "controller": "Nope"}"""), "Root/Hero", "Animator.controller", "no animator 'Nope'" },
        { Scene("", """, "layer": "Lava" """), "Root/Hero", "layer", "unknown physics layer 'Lava'" },
        { Scene("", """, "postion": [1, 2] """), "Root/(object)", "postion", "unknown key" },
        { Scene("", """, "position": [1] """), "Root/Hero", "position", "expected [x, y] or [x, y, z]" },
        { Scene("", """, "template": "Nope" """), "Root/Hero", "template", "templates/Nope.json: file not found" },
        { Scene("", """, "overrides": {"Walker.speed": 2} """), "Root/Hero", "overrides", "only an object made from a template" },
        { Scene("""{"type": "Transform"}"""), "Root/Hero", "components.type", "every object has a transform" },
        { """{"objects": [{"name": "A", "id": "x"}, {"name": "B", "id": "x"}]}""", "B", "id", "id 'x' is used twice" },
        { """{"objects": [{"name": "A",}, """, null, null, "not valid JSON (line 1)" },
        { """{"objets": []}""", null, "objets", "unknown key" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Bad_scene_content_names_file_object_and_field(string scene, string? objectPath, string? field, string problem)
    {
        using var fx = new ContentFixture();
        fx.Write(File, scene);
        // Assert.Throws wants exactly ContentException, so a JSON or null-reference exception that
        // escapes from the loader fails the row.
        var ex = Assert.Throws<ContentException>(() => fx.BuildScene("Bad"));
        Assert.Equal(File, ex.File);
        // Path and field are compared whole, so an index such as "points[1]" or a missing parent
        // name counts as a failure.
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        // Only a fragment of the message is fixed, which leaves the wording around it free to
        // change.
        Assert.Contains(problem, ex.Message);
        // The message text must open with the file too, since a log line shows the text and not
        // the exception's File property.
        Assert.StartsWith(File, ex.Message);
    }

    [Fact]
    public void An_error_inside_a_template_names_the_template_file_from_the_scene_that_uses_it()
    {
        using var fx = new ContentFixture();
        // The bad value sits on a child, Eye, so the expected path has to be built inside the
        // template as 'Broken/Eye', with no mention of the scene's object Crab.
        fx.Write("templates/Test/Broken.json", """{"object": {"name": "Broken", "children": [{"name": "Eye", "components": [{"type": "SpriteRenderer", "flipX": "yes"}]}]}}""");
        fx.Write(File, """{"objects": [{"name": "Crab", "template": "Test/Broken"}]}""");
        var ex = Assert.Throws<ContentException>(() => fx.BuildScene("Bad"));
        // The outer error belongs to the scene's "template" key. The template's own file, object
        // and field appear inside the message, which is checked next.
        Assert.Equal("template", ex.Field);
        Assert.Contains("templates/Test/Broken.json, object 'Broken/Eye', field 'SpriteRenderer.flipX': expected true or false, got a string", ex.Message);
    }

    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        using var fx = new ContentFixture();
        // A holds B as a child and B holds A, so building either would never end. A component
        // field that refers to its own template is a different case and is allowed;
        // ContentLoadingTests does that with "spawn".
        fx.Write("templates/Test/A.json", """{"object": {"name": "A", "children": [{"template": "Test/B"}]}}""");
        fx.Write("templates/Test/B.json", """{"object": {"name": "B", "children": [{"template": "Test/A"}]}}""");
        // The template is loaded directly, without a scene, so the refusal has to come from
        // template loading itself.
        var ex = Assert.Throws<ContentException>(() => fx.Content.LoadTemplate("Test/A"));
        // Loading starts at A and goes through B back to A, so A is the file the message must
        // name.
        Assert.Contains("templates/Test/A.json: the template contains itself", ex.Message);
    }

    /// <summary>
    /// A row's text replaces any fixture file at the same path, while the rest of the fixtures stay
    /// as they are. In the first row the rectangle starts at x 60 and is 16 wide, so it ends at 76,
    /// past the picture's 64.
    /// </summary>
    public static TheoryData<string, string, string> BadAssets => new()
    {
        // file, text, what the message must say
        { "sprites/Test.sheet.json", """{"texture": "Test.png", "sprites": {"a": {"x": 60, "y": 0, "w": 16, "h": 16}}}""", "sprites/Test.sheet.json, field 'sprites.a': rectangle (60, 0, 16, 16) lies outside the 64 x 32 picture" },
        { "sprites/Test.sheet.json", """{"texture": "Test.png", "sprites": {}, "clips": {"c": {"frames": ["z"], "fps": 8}}}""", "field 'clips.c.frames[0]': no sprite 'z' in this sheet" },
        { "sprites/Test.sheet.json", """{"texture": "Missing.png", "sprites": {}}""", "field 'texture': 'Missing.png': picture not found" },
        { "animators/Test.json", """{"default": "Idle", "states": {"Idle": "Test/idle"}, "transitions": [{"from": "*", "to": "Idle", "when": [["Speed", "Greater", 1]]}]}""", "animators/Test.json, field 'transitions[0].when[0]': unknown parameter 'Speed'" },
        { "animators/Test.json", """{"default": "Idle", "parameters": {"Go": "Trigger"}, "states": {"Idle": "Test/idle"}, "transitions": [{"from": "Idle", "to": "Walk", "when": [["Go", "If"]]}]}""", "field 'transitions[0].to': 'Walk' is not one of the states" },
        { "animators/Test.json", """{"default": "Idle", "parameters": {"Go": "Trigger"}, "states": {"Idle": "Test/idle"}, "transitions": [{"from": "Idle", "to": "Idle", "when": [["Go", "Equals", 1]]}]}""", "trigger 'Go' can only be tested with If or IfNot" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void Bad_sheets_and_animators_name_the_file_and_the_entry(string file, string text, string message)
    {
        using var fx = new ContentFixture();
        fx.Write(file, text);
        var ex = Assert.Throws<ContentException>(() =>
        {
            // The folder in the row's path picks the loader, and a path outside sprites/ goes to
            // LoadAnimator. A row for a third kind of asset needs a branch here, or it would load
            // the unchanged animator and throw nothing.
            if (file.StartsWith("sprites/")) fx.Content.LoadSheet("Test");
            else fx.Content.LoadAnimator("Test");
        });
        // Some rows include the file name in the expected text and others begin at the field, so
        // the check is for a fragment and not for the start.
        Assert.Contains(message, ex.Message);
    }
}
