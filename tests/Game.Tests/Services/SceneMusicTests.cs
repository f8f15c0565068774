/*
 * Checks that a scene's SceneMusic hands its clip to the music source of the SoundManager already
 * in the world, and that the source is playing afterwards whether or not the test had started it.
 */
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

public class SceneMusicTests
{
    /// <summary>
    /// The rows swap the clip while playing, ask for the clip already set, and swap it without an
    /// explicit Play call.
    /// </summary>
    [Theory]
    [InlineData("menu", "level", true, "level")]
    [InlineData("level", "level", true, "level")]
    [InlineData("menu", "level", false, "level")]
    public void A_scene_swaps_the_surviving_music_clip_and_keeps_it_playing(string first, string wanted, bool playing, string expected)
    {
        using var rig = new GameRig("music");
        var world = rig.World;
        var clips = new Dictionary<string, AudioClip> { ["menu"] = new("menu", "menu.wav", 20, true), ["level"] = new("level", "level.wav", 20, true) };
        var soundObj = world.CreateObject("SoundManager");
        var music = soundObj.AddComponent<AudioSource>();
        music.clip = clips[first];
        music.loop = true;
        music.playOnAwake = true;
        var manager = soundObj.AddComponent<SoundManager>();
        manager._musicSource = music;
        if (playing) music.Play();

        world.CreateObject("Music").AddComponent<SceneMusic>().music = clips[wanted];
        // The clip is assigned after AddComponent returns, so a frame has to run before the result
        // is read.
        world.Frame(1f / 60f);

        Assert.Equal(expected, music.clip!.Name);
        Assert.True(music.IsPlaying);
        world.Destroy(soundObj);
    }
}
