using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Plays a frame clip on the image of its object: the shop's pirates and goods stay lively
/// although the interface, unlike the world, has no animators.
/// </summary>
public class UIClipPlayer : Behaviour
{
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Seconds into the clip at the start, so neighbours do not move in step.</summary>
    public float startTime;

    [NonCopied] private float _time;
    [NonCopied] private Image? _image;

    public override void Start()
    {
        _image = GetComponent<Image>();
        _time = startTime;
        Show();
    }

    public override void Update()
    {
        _time += Time.DeltaTime * speed;
        Show();
    }

    private void Show()
    {
        if (_image is not null && clip is not null) _image.sprite = clip.FrameAt(_time);
    }
}
