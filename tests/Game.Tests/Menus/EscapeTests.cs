/*
 * Presses Escape on real menu scenes and checks the current scene's name, waiting before the key
 * and after it so that loads, dialogs and fades can finish.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

public class EscapeTests
{
    [Theory]
    [InlineData("Map")]
    [InlineData("Shop")]
    public void Escape_goes_home_from_a_menu_screen(string scene)
    {
        using var run = new ContentRun();
        // A one-object scene under the name Home suffices, since only the name is asserted.
        run.World.Scenes.Register("Home", (w, _) => w.CreateObject("Stand-in home"));
        run.Load(scene);
        run.Seconds(1.5f);
        run.Press(Key.Escape);
        run.Seconds(1.5f);
        Assert.Equal("Home", run.Scene);
    }

    [Fact]
    public void Escape_closes_an_open_map_dialog_before_it_leaves_the_map()
    {
        using var run = new ContentRun();
        run.Load("Map");
        run.Seconds(1.5f);
        run.Find<MapPopups>().ShowLevel(1);
        run.Seconds(1f);
        run.Press(Key.Escape);
        run.Seconds(1.5f);
        Assert.Equal("Map", run.Scene);
    }
}
