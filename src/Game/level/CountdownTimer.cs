using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A potion's countdown image: shown while a boost runs, its fill drops by one second's share each
/// second. It hides itself at creation, so the image must start active in the scene.
/// </summary>
public class CountdownTimer : Behaviour
{
    public Image? img;
    public float timePartition;

    /// <summary>Seconds of one countdown; the potion manager sets it.</summary>
    public int Duration { get; set; }

    public override void Awake()
    {
        img = GetComponent<Image>();
        SceneObject.SetActive(false);
    }

    // Runs once the image is first shown, which is before the first one-second step.
    public override void Start() => timePartition = 1.0f / Duration;

    /// <summary>
    /// The countdown. The potion manager runs it as its own sequence: this object is inactive when
    /// it starts and could not own it. The ring starts full: a finished countdown left it empty, and
    /// the next potion of the kind would show an empty ring for its first second.
    /// </summary>
    public IEnumerator StartCountdown()
    {
        SceneObject.SetActive(true);
        if (img is not null) img.FillAmount = 1;
        for (int k = Duration - 1; k >= 0; k--)
        {
            yield return WaitForSeconds.Of(1f);
            if (img is not null) img.FillAmount = timePartition * k;
        }
        SceneObject.SetActive(false);
    }
}
