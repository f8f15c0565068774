using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The settings dialog: music and effect volume sliders and a save button. It swaps places with
/// the zoom panel, animated (the panel shrinks, the settings slide in) or at once. The sliders
/// change the volumes live; only the save button writes them to the user data file.
/// </summary>
public class SlideDownPopup : Behaviour
{
    public const float SlideSeconds = 0.2f;
    /// <summary>Where the panel rests after a close, above the screen.</summary>
    public static readonly Vector3 HiddenPlace = new(0, 320, 0);

    public AudioClip? _touchBtn;
    public ZoomPopup? zoomPopup;
    public SceneObject? dialogImg;
    public Slider? effectSlider;
    public Slider? musicSlider;
    public Button? saveBtn;
    public Transform? dialogTranform;
    /// <summary>True: the animated variant; false: the immediate one. Read once, at creation.</summary>
    public bool isSlideDown = true;

    public override void Awake()
    {
        SceneObject.SetActive(false);
        dialogTranform = dialogImg?.Transform;
        // Decided now: a later change of the flag does not change what the save button does.
        if (isSlideDown) saveBtn?.onClick.AddListener(HidePopup);
        else saveBtn?.onClick.AddListener(HidePopupFixed);
    }

    /// <summary>The first time the dialog shows in a scene: the sliders take the stored volumes.</summary>
    public override void Start()
    {
        var users = UserDataManager.Instance;
        if (effectSlider is not null) effectSlider.Value = (float)users.GetValue("EffectVolume");
        if (musicSlider is not null) musicSlider.Value = (float)users.GetValue("MusicVolume");
    }

    /// <summary>The settings button: the zoom panel shrinks away, then the settings slide in.</summary>
    public void HideZoomPopup()
    {
        PlayTouch();
        zoomPopup?.HidePopup();
    }

    /// <summary>Slides the settings panel in; called once the zoom panel has shrunk.</summary>
    public void ShowPopup()
    {
        SceneObject.SetActive(true);
        if (dialogImg is null) return;
        World.Tweens.CancelAll(dialogImg.Transform);
        PanelSlide.Move(dialogImg.Transform, new Vector3(0, 0, 1), SlideSeconds, 0);
    }

    /// <summary>Opens the settings at once in the zoom panel's place.</summary>
    public void ShowPopupFixed()
    {
        SceneObject.SetActive(true);
        if (dialogTranform is not null)
        {
            var p = dialogTranform.Position;
            float y = zoomPopup is not null ? zoomPopup.Transform.Position.Y : p.Y;
            dialogTranform.Position = new Vector3(p.X, y, 1);
        }
        zoomPopup?.SceneObject.SetActive(false);
    }

    /// <summary>Save: the panel slides out, then the volumes are stored and written, then the zoom panel grows back.</summary>
    public void HidePopup()
    {
        PlayTouch();
        if (dialogImg is null) { CloseAndSave(); return; }
        World.Tweens.CancelAll(dialogImg.Transform);
        PanelSlide.Move(dialogImg.Transform, HiddenPlace, SlideSeconds, 0).OnComplete(CloseAndSave);
    }

    /// <summary>Save at once: no sound, no slide.</summary>
    public void HidePopupFixed()
    {
        SoundManager.Instance?.SaveSoundVolume();
        SceneObject.SetActive(false);
        zoomPopup?.SceneObject.SetActive(true);
    }

    public void SetMusicVolume()
    {
        if (musicSlider is not null && SoundManager.Instance?._musicSource is { } music) music.Volume = musicSlider.Value;
    }

    public void SetEffectVolume()
    {
        if (effectSlider is not null) SoundManager.Instance?.SetEffectVolume(effectSlider.Value);
    }

    private void CloseAndSave()
    {
        SoundManager.Instance?.SaveSoundVolume();
        zoomPopup?.ShowPopup();
        SceneObject.SetActive(false);
    }

    private void PlayTouch() => SoundManager.Instance?.PlaySound(_touchBtn);
}
