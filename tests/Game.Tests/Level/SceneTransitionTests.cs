/*
 * Checks the fade that covers the screen between scenes, and the menu buttons that start it. Each
 * test builds its own DialogRig, moves time on by seconds or frames, then reads the fade image and
 * the counts of scene loads. A new rig is still fading in, so a test that needs an idle transition
 * calls SettleFade first.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

public sealed class SceneTransitionTests
{
    [Fact]
    public void A_scene_starts_covered_and_clears_linearly_then_hides_the_image()
    {
        using var d = new DialogRig();
        Assert.Same(d.Transition, SceneTransitionManager.Instance);
        Assert.True(d.Fade.SceneObject.ActiveSelf);
        d.Rig.Seconds(DialogRig.FadeSeconds / 2);
        Assert.InRange(d.Fade.color.A, 0.45f, 0.55f);
        // The extra 0.05 seconds carries the fade past its end, where alpha must be exactly 0 and
        // not a small remainder.
        d.Rig.Seconds(DialogRig.FadeSeconds / 2 + 0.05f);
        Assert.Equal(0, d.Fade.color.A);
        Assert.False(d.Fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_active_scene_by_name_reloads_it_after_the_fade()
    {
        using var d = new DialogRig();
        d.SettleFade();
        d.Transition.OpenSceneByName("Level1");
        // One frame in, the count still holds only the load that opened the rig: the reload has to
        // wait for the fade.
        d.Rig.Frames(1);
        Assert.Equal(1, d.Level1Loads());
        d.Rig.Seconds(DialogRig.FadeSeconds);
        Assert.Equal(2, d.Level1Loads());
        // The new scene's own manager is registered and fades in.
        Assert.Same(d.Transition, SceneTransitionManager.Instance);
        Assert.True(d.Fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_that_starts_during_the_fade_in_still_covers_the_screen_and_loads()
    {
        using var d = new DialogRig();
        // Stops partway through the fade in, so that the two fades would overlap.
        d.Rig.Seconds(0.2f);
        d.Transition.OpenScene((int)SceneIndexes.MapScene);
        // This ends 0.05 seconds before the load is due. A fade in still running to its end would
        // have hidden the image by now.
        d.Rig.Seconds(DialogRig.FadeSeconds - 0.05f);
        Assert.True(d.Fade.SceneObject.ActiveSelf);
        Assert.InRange(d.Fade.color.A, 0.85f, 1f);
        d.Rig.Seconds(0.1f);
        Assert.Equal(1, d.MapLoads());
    }

    [Fact]
    public void A_navigation_pressed_twice_plays_the_touch_twice_and_loads_once()
    {
        using var d = new DialogRig();
        d.SettleFade();
        var nav = d.World.CreateObject("Menu").AddComponent<NavigationButtonManager>();
        nav._touchBtn = d.Rig.Touch;

        nav.NavigateToScene((int)SceneIndexes.MapScene);
        // Three frames fall well inside the fade, so the second press comes while the first load
        // is pending.
        d.Rig.Frames(3);
        nav.NavigateToScene((int)SceneIndexes.MapScene);
        Assert.True(nav.isNavigation);
        Assert.Equal(2, d.Rig.TouchPlays);
        // Waits three fade lengths, so a second load queued by the second press would have time to
        // show.
        d.Rig.Seconds(DialogRig.FadeSeconds * 3);
        Assert.Equal(1, d.MapLoads());
    }

    [Fact]
    public void Exit_plays_the_touch_and_asks_to_quit()
    {
        using var d = new DialogRig();
        var nav = d.World.CreateObject("Menu").AddComponent<NavigationButtonManager>();
        nav._touchBtn = d.Rig.Touch;
        nav.ExitGame();
        Assert.True(d.World.QuitRequested);
        Assert.Equal(1, d.Rig.TouchPlays);
    }
}
