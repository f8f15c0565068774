using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Every scene change fades: the covering image goes from clear to opaque, the next scene loads,
/// and there the image starts opaque and clears. Each scene has its own manager; the new scene's
/// registers before its first frame. A second call during a fade starts a second fade and load;
/// callers that must load once guard themselves (<see cref="NavigationButtonManager"/>).
/// The fades run on real time: a pause or an outcome dialog that freezes the game during a fade
/// must not leave the screen half covered for good.
/// </summary>
public class SceneTransitionManager : Behaviour
{
    private static readonly SingleInstance<SceneTransitionManager> Single = new(InstancePolicy.LatestWins);

    /// <summary>The rectangle of the screen-covering image.</summary>
    public RectTransform? transitionImage;
    public float transitionDuration = 0.5f;

    /// <summary>A fade-out has started: this scene is on its way out.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The manager of the current scene; empty once its scene is gone.</summary>
    public static SceneTransitionManager? Instance => Single.Current;

    public override void Start()
    {
        Single.Claim(this);
        var image = Image;
        if (image is null) return;
        image.SceneObject.SetActive(true);
        Fade(image, 1f, 0f).OnComplete(() => image.SceneObject.SetActive(false));
    }

    /// <summary>Fades out, then loads the scene with that build number.</summary>
    public void OpenScene(int sceneIndex) => FadeOutThen(() => World.Scenes.LoadScene(sceneIndex));

    /// <summary>Fades out, then loads the scene with that name ("Level1"...).</summary>
    public void OpenSceneByName(string sceneName) => FadeOutThen(() => World.Scenes.LoadScene(sceneName));

    private void FadeOutThen(Action load)
    {
        var image = Image;
        if (image is null)
        {
            // Without an image there is nothing to fade: change scene at once.
            IsLeaving = true;
            Time.TimeScale = 1;
            load();
            return;
        }
        image.SceneObject.SetActive(true);
        IsLeaving = true;
        Fade(image, 0f, 1f).OnComplete(() =>
        {
            // Whatever froze the game meanwhile, the next scene starts with the clock running.
            Time.TimeScale = 1;
            load();
        });
    }

    private Image? Image => transitionImage?.GetComponent<Image>();

    // Opacity set at once to the start, then a linear tween to the end.
    private Tween Fade(Image image, float from, float to)
    {
        // A fade-out that starts during the fade-in takes over: the fade-in must not hide the image later.
        World.Tweens.CancelAll(image);
        image.color = image.color.WithAlpha(from);
        return World.Tweens.Fade(image, to, transitionDuration)
            .SetEase(Ease.Linear)
            .SetUnscaled();
    }
}
