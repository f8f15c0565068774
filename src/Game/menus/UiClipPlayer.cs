using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Plays a frame clip on a UI image (the pirates, enemies and traps shown in the menus).</summary>
public class UiClipPlayer : Behaviour
{
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Seconds into the clip at the start, so a row of figures does not move in step.</summary>
    public float startTime;

    private float _time;

    public override void Start()
    {
        _time = startTime;
        Show();
    }

    public override void Update()
    {
        _time += Time.UnscaledDeltaTime * speed;
        Show();
    }

    private void Show()
    {
        if (clip is not null && GetComponent<Image>() is { } image) image.Sprite = clip.FrameAt(_time);
    }
}
