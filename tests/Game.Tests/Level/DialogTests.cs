/*
 * Checks the game-over, victory and pause dialogs: what they show, when they stop the clock and
 * how their buttons leave the level. Each test makes its own DialogRig, counts mission events if
 * the result needs them, opens a dialog through LevelStatusManager or the pause key, and runs the
 * rig to the moment of interest. The waits matter because the outcome dialogs stop the clock only
 * once they have slid in, whereas pause stops it at once. Tests that judge the fade image let the
 * opening fade finish first.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

public sealed class DialogTests
{
    [Fact]
    public void Dialogs_start_hidden_and_the_pause_button_freezes_and_shows_the_pause_dialog()
    {
        using var d = new DialogRig();
        Assert.False(d.GameOver.SceneObject.ActiveSelf);
        Assert.False(d.Victory.SceneObject.ActiveSelf);
        Assert.False(d.Paused.SceneObject.ActiveSelf);

        d.World.Input.QueueKey(Key.Escape, true);
        d.Rig.Frames(1);
        Assert.Equal(0, d.World.Time.TimeScale);
        Assert.True(d.Paused.SceneObject.ActiveSelf);
        Assert.Equal(1, d.Rig.TouchPlays);
    }

    [Fact]
    public void The_game_over_dialog_freezes_the_game_only_when_its_slide_in_ends()
    {
        using var d = new DialogRig();
        // Coins have no target and show as a plain 12; the other labels show count over target, so
        // one enemy gives 1/7.
        for (int i = 0; i < 12; i++) d.Missions.UpdateMission(MissionTypes.GoldenCoin);
        d.Missions.UpdateMission(MissionTypes.Enemy);

        d.Status.ShowGameOverPopUp();
        Assert.True(d.GameOver.SceneObject.ActiveSelf);
        Assert.Equal(("0/4", "1/7", "0/10", "12"), (d.GameOver.chestValue!.Text, d.GameOver.enemyValue!.Text, d.GameOver.skullValue!.Text, d.GameOver.coinValue!.Text));

        // The slide ends between 0.35 and 0.45 s. Before that the clock must still run with the
        // panel on its way; afterwards the panel rests at zero and the clock stands.
        d.Rig.Seconds(0.35f);
        Assert.Equal(1, d.World.Time.TimeScale);
        Assert.NotEqual(Vector3.Zero, d.GameOver.gameOverDialog!.Transform.LocalPosition);
        d.Rig.Seconds(0.1f);
        Assert.Equal(0, d.World.Time.TimeScale);
        Assert.Equal(Vector3.Zero, d.GameOver.gameOverDialog.Transform.LocalPosition);
    }

    /// <summary>
    /// Three stars take all the targets, 4 chests, 7 enemies and 10 skulls, but no coins. With
    /// nothing counted one star is still given.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "+0")]
    [InlineData(false, 1, "+0")]
    public void Victory_lights_as_many_stars_as_the_rating(bool allTargets, int lit, string coins)
    {
        using var d = new DialogRig();
        if (allTargets)
        {
            for (int i = 0; i < 4; i++) d.Missions.UpdateMission(MissionTypes.Chest);
            for (int i = 0; i < 7; i++) d.Missions.UpdateMission(MissionTypes.Enemy);
            for (int i = 0; i < 10; i++) d.Missions.UpdateMission(MissionTypes.GoldenSkull);
        }
        d.Status.ShowVictoryPopUp();
        Assert.Equal(lit, d.Victory.stars.Count(s => s!.color == Color.White));
        // Together with the count this settles which star is lit when there is only one: the
        // first.
        Assert.Equal(Color.White, d.Victory.stars[0]!.color);
        Assert.Equal(coins, d.Victory.coinValue!.Text);
        d.Rig.Seconds(0.45f);
        Assert.Equal(0, d.World.Time.TimeScale);
    }

    [Fact]
    public void Victory_shows_the_coins_with_a_plus()
    {
        using var d = new DialogRig();
        for (int i = 0; i < 12; i++) d.Missions.UpdateMission(MissionTypes.GoldenCoin);
        d.Status.ShowVictoryPopUp();
        Assert.Equal("+12", d.Victory.coinValue!.Text);
        Assert.Equal("0/10", d.Victory.skullValue!.Text);
    }

    [Fact]
    public void Replay_after_game_over_reloads_at_once_without_a_fade()
    {
        using var d = new DialogRig();
        d.SettleFade();
        // Stopped by hand, so that finding the music playing later shows that Replay restarted it.
        d.Rig.Sound._musicSource!.Stop();
        d.Status.ShowGameOverPopUp();
        d.Rig.Seconds(0.5f);
        // Kept before the reload, because Build then puts a new image into d.Fade.
        var fade = d.Fade;

        d.GameOver.Replay();
        Assert.Equal(1, d.World.Time.TimeScale);
        Assert.True(d.Rig.Sound._musicSource.IsPlaying);
        Assert.Equal(1, d.Rig.TouchPlays);
        Assert.False(fade.SceneObject.ActiveSelf);
        // The load is carried out by the next frame. The count of 2 is the rig's first load plus
        // this one.
        d.Rig.Frames(1);
        Assert.Equal(2, d.Level1Loads());
    }

    [Fact]
    public void Replay_from_the_pause_dialog_fades_out_first()
    {
        using var d = new DialogRig();
        d.SettleFade();
        d.Status.ShowPausedPopUp();
        var fade = d.Fade;

        d.Paused.Replay();
        Assert.Equal(1, d.World.Time.TimeScale);
        Assert.False(d.Paused.SceneObject.ActiveSelf);
        Assert.True(fade.SceneObject.ActiveSelf);
        // With 0.4 of 0.5 s gone the image should be about 0.4 / 0.5 = 0.8 opaque and the reload
        // still to come. Another 0.15 s goes past the end of the fade.
        d.Rig.Seconds(DialogRig.FadeSeconds - 0.1f);
        Assert.Equal(1, d.Level1Loads());
        Assert.InRange(fade.color.A, 0.7f, 0.9f);
        d.Rig.Seconds(0.15f);
        Assert.Equal(2, d.Level1Loads());
    }

    [Fact]
    public void Resume_sets_the_time_scale_before_hiding_the_dialog()
    {
        using var d = new DialogRig();
        // The probe sits on the dialog's own object, so its OnDisable runs as the dialog is hidden
        // and records the time scale of that moment.
        var probe = d.Paused.SceneObject.AddComponent<TimeScaleAtDisable>();
        d.Status.ShowPausedPopUp();
        d.Rig.Frames(3);

        d.Paused.Resume();
        Assert.Equal(1f, probe.Seen);
        Assert.False(d.Paused.SceneObject.ActiveSelf);
        // One touch sound for opening and one for resuming. The load count below shows that the
        // level was kept.
        Assert.Equal(2, d.Rig.TouchPlays);
        Assert.Equal(1, d.Level1Loads());
    }

    [Fact]
    public void Home_from_the_pause_dialog_fades_to_scene_zero_with_the_clock_running()
    {
        using var d = new DialogRig();
        d.SettleFade();
        d.Status.ShowPausedPopUp();
        d.Paused.GoToHomeScreen();
        Assert.Equal(1, d.World.Time.TimeScale);
        d.Rig.Seconds(DialogRig.FadeSeconds + 0.05f);
        Assert.Equal(1, d.HomeLoads());
        Assert.Equal("Home", d.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_outcome_button_restarts_the_music_and_the_clock_then_fades_to_its_scene()
    {
        using var d = new DialogRig();
        d.SettleFade();
        d.Rig.Sound._musicSource!.Stop();
        d.Status.ShowVictoryPopUp();
        // The clock stops only when the slide-in has ended, so the test waits for that before it
        // can show the button starting it again.
        d.Rig.Seconds(0.5f);
        Assert.Equal(0, d.World.Time.TimeScale);

        d.Victory.GoToScene((int)SceneIndexes.MapScene);
        Assert.Equal(1, d.World.Time.TimeScale);
        Assert.True(d.Rig.Sound._musicSource.IsPlaying);
        d.Rig.Seconds(DialogRig.FadeSeconds + 0.05f);
        Assert.Equal(1, d.MapLoads());
    }

    [Fact]
    public void The_pause_key_does_nothing_once_an_outcome_dialog_is_up()
    {
        using var d = new DialogRig();
        d.Status.ShowVictoryPopUp();
        d.Rig.Seconds(0.5f);
        d.World.Input.QueueKey(Key.Escape, true);
        d.Rig.Frames(1);
        Assert.False(d.Paused.SceneObject.ActiveSelf);
        // The press is dropped altogether, without even a touch sound.
        Assert.Equal(0, d.Rig.TouchPlays);
    }

    [Fact]
    public void The_victory_stars_ring_one_by_one_while_the_game_is_frozen()
    {
        using var d = new DialogRig();
        // A clip name of its own tells the star sound apart from the others in the play list.
        var star = new AudioClip("star", "star.wav", 0.2f);
        d.Victory.starSound = star;
        d.Status.ShowVictoryPopUp();
        d.Rig.Seconds(1.5f);
        Assert.Equal(0, d.World.Time.TimeScale);
        // Nothing counted earns one star, so one ring.
        Assert.Equal(1, d.Rig.Audio.Played.Count(p => p.Clip == "star" && p.OneShot));
    }

    private sealed class TimeScaleAtDisable : Behaviour
    {
        /// <summary>
        /// Starts at -1, which is neither the frozen nor the running scale, so a hide that never
        /// happened cannot pass for either.
        /// </summary>
        public float Seen = -1;
        public override void OnDisable() => Seen = World.Time.TimeScale;
    }
}
