/*
 * Drives the game into a failed scene load and checks that the failure screen appears and leads
 * back out. One test damages a level file in a copy of the content and starts that level through
 * the map's dialog; the other registers a Map loader that throws. GameStartup.Prepare is called
 * before the first scene loads in both. The way back depends on what failed: a broken level leads
 * to the map, a broken map leads home.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>A level whose file is damaged, started from the map: words on screen and a way back, never a black screen.</summary>
public class LoadFailureTests
{
    [Fact]
    public void A_level_that_fails_to_load_from_the_map_shows_the_file_and_the_way_back_to_the_map()
    {
        using var content = new ContentCopy();
        var map = File.ReadAllText(content.PathOf("levels/Level1.tmj"));
        // The text stays valid JSON, but a number becomes a string, so reading the level fails on
        // the value's type. Replace changes nothing if the file no longer contains exactly this
        // text; the level would then load and the test would fail at the scene check.
        content.Write("levels/Level1.tmj", map.Replace("\"width\": 120", "\"width\": \"wide\""));
        using var run = new ContentRun(contentRoot: content.Root);
        GameStartup.Prepare(run.World, "Map");
        run.Load("Map");
        run.Seconds(1f);

        run.Find<MapPopups>().ShowLevel(1);
        run.Seconds(0.5f);
        // The play button is found by the method its click calls, so renaming the object does not
        // matter. The active check skips buttons on hidden dialogs.
        run.Click(run.World.FindAll<Button>().First(b => b.IsActiveAndEnabled && b.onClick.calls.Any(c => c.method == nameof(OpenLevelPopup.PlayLevel))));
        run.Seconds(1.5f);

        Assert.Equal(LoadFailureScreen.SceneName, run.Scene);
        var texts = run.World.FindAll<Label>().Select(l => l.Text).ToList();
        Assert.Contains("LEVEL1 COULD NOT BE LOADED", texts);
        Assert.Contains(texts, t => t.StartsWith("levels/Level1.tmj"));
        Assert.Contains(run.World.Log.Lines, l => l.Contains("Level1") && l.Contains("levels/Level1.tmj"));

        // The keyboard reaches the way back too: Enter shows the focus, the next one presses it.
        run.Press(Key.Enter);
        run.Press(Key.Enter);
        run.Seconds(1.5f);
        Assert.Equal("Map", run.Scene);
    }

    [Fact]
    public void A_damaged_map_offers_home_only_and_escape_goes_there()
    {
        using var run = new ContentRun();
        GameStartup.Prepare(run.World, "Home");
        // Registered after Prepare and under the real scene's name, so that asking for Map runs
        // this throwing loader.
        run.World.Scenes.Register("Map", (_, _) => throw new ContentException("scenes/Map.scene.json", "Spots", null, "not valid JSON"));
        run.Load("Home");
        run.Seconds(1f);
        run.World.Scenes.LoadScene("Map");
        run.Frames(2);

        Assert.Equal(LoadFailureScreen.SceneName, run.Scene);
        // With the map itself broken, a button leading to it would only fail again, so no such
        // label may be on screen.
        Assert.DoesNotContain(run.World.FindAll<Label>(), l => l.Text == "MAP");
        run.Seconds(0.5f);
        run.Press(Key.Escape);
        run.Seconds(1.5f);
        Assert.Equal("Home", run.Scene);
    }
}
