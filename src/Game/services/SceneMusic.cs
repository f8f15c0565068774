using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Picks the music of a scene. The one sound manager survives every scene change with the clip of
/// the first scene, so a scene that wants other music (the levels against the menus) swaps the
/// clip on the surviving music source before its first frame; the same clip keeps playing untouched.
/// </summary>
public sealed class SceneMusic : Behaviour
{
    public AudioClip? music;

    public override void Start()
    {
        var source = SoundManager.Instance?._musicSource;
        if (source is null || music is null || source.clip == music) return;
        bool wasPlaying = source.IsPlaying;
        source.Stop();
        source.clip = music;
        // A scene reached with the music stopped (a death or a win stops it) starts it again.
        if (wasPlaying || source.playOnAwake) source.Play();
    }
}
