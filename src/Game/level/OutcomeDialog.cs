using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>What the game-over and victory dialogs share: the slide-in that freezes the game once it ends, and leaving.</summary>
internal static class OutcomeDialog
{
    public const float SlideSeconds = 0.3f;
    public const float SlideDelaySeconds = 0.1f;

    /// <summary>The slide of a dialog's panel to its place, made as the dialog wakes; the game freezes only when it gets there.</summary>
    public static Tween? MakeSlideIn(World world, SceneObject? panel) =>
        panel is null ? null : PanelSlide.Make(panel.Transform, Vector3.Zero, SlideSeconds, SlideDelaySeconds).OnComplete(() => world.Time.TimeScale = 0);

    /// <summary>Slides the panel in with its slide from <see cref="MakeSlideIn"/> (with no panel, the game freezes at once).</summary>
    public static void SlideIn(World world, Tween? slide)
    {
        if (slide is null)
        {
            world.Time.TimeScale = 0;
            return;
        }
        PanelSlide.Run(slide);
    }

    /// <summary>Touch sound, the music the victory or death stopped, then the clock back on before any load.</summary>
    public static void Leave(World world, AudioClip? touch)
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(touch);
        sound?.PlayBackGroundMusic(true);
        world.Time.TimeScale = 1;
    }

    public static void OpenScene(World world, int sceneIndex)
    {
        if (SceneTransitionManager.Instance is { } transition) transition.OpenScene(sceneIndex);
        else world.Scenes.LoadScene(sceneIndex);
    }

    public static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
