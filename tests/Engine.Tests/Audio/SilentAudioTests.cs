namespace Buccaneer.Engine.Tests;

public class SilentAudioTests
{
    [Fact]
    public void A_long_session_without_a_sound_device_keeps_only_the_latest_sounds()
    {
        // Without a device every sound goes through the silent backend for the whole session:
        // its record of them must stay bounded, and still end with the latest.
        using var world = TestWorld.Make();
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        var backend = new SilentAudioBackend();
        for (int i = 0; i < 5 * SilentAudioBackend.MaxPlayed; i++)
        {
            var clip = new AudioClip("clip" + i, "sounds/clip.wav", 0.1f);
            if (i % 2 == 0) backend.PlayOneShot(source, clip, 1f);
            else backend.Play(source, clip, 1f, loop: false);
        }
        Assert.InRange(backend.Played.Count, 1, SilentAudioBackend.MaxPlayed);
        Assert.Equal("clip" + (5 * SilentAudioBackend.MaxPlayed - 1), backend.Played[^1].Clip);
        Assert.Equal("clip" + (5 * SilentAudioBackend.MaxPlayed - 2), backend.Played[^2].Clip);
    }
}
