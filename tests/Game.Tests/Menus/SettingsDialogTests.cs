/*
 * Drives the settings panel and the zoom panel through both ways of swapping them, the timed slide
 * and the immediate exchange, and checks what reaches the sound sources and the saved file. Home
 * builds the two panels inside a MenuRig with references to each other; a test then uses popup
 * calls, slider values and clicks on Save. Time moves when the test asks the rig for frames or
 * seconds, so the asserts in between look at fixed moments of the animation. Stored reads the user
 * data through FileManager, which tells a saved volume from one that was merely set.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>The settings dialog and the zoom panel it swaps with, built in code as the home scene holds them.</summary>
public class SettingsDialogTests
{
    private sealed class Home
    {
        public ZoomPopup Zoom = null!;
        public SlideDownPopup Settings = null!;
        public Button Save = null!;

        /// <summary>
        /// slideDown goes into isSlideDown while the panels are being built. Changing the field on
        /// a finished Home leaves the Save button as it was, as the last test shows.
        /// </summary>
        public Home(MenuRig rig, bool slideDown = true)
        {
            rig.Build(() =>
            {
                var zoom = rig.Ui("ZoomPopup", size: new Vector2(200, 140));
                zoom.Transform.LocalPosition = new Vector3(0, -30, 0);
                Zoom = zoom.AddComponent<ZoomPopup>();
                Zoom.scaleSize = 1.5f;
                Zoom.dialogImg = rig.Ui("Panel", zoom.Transform);
                Zoom.dialogImg.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

                var settings = rig.Ui("Settings", size: new Vector2(240, 180));
                Settings = settings.AddComponent<SlideDownPopup>();
                Settings.isSlideDown = slideDown;
                Settings._touchBtn = rig.Touch;
                Settings.zoomPopup = Zoom;
                Settings.dialogImg = rig.Ui("Panel", settings.Transform);
                // The panel starts away from both places the tests expect it in, so a position
                // assert can't pass by leaving it alone: the slide ends at (0, 0, 1), the
                // immediate variant at (40, -30, 1).
                Settings.dialogImg.Transform.LocalPosition = new Vector3(40, 320, 0);
                Settings.musicSlider = rig.Slider("Music", Settings.dialogImg.Transform);
                Settings.effectSlider = rig.Slider("Effect", Settings.dialogImg.Transform);
                Save = rig.Button("Save", Settings.dialogImg.Transform);
                Settings.saveBtn = Save;
                // Slider moves reach the popup through these calls by method name, so the two
                // volume setters must stay callable with the slider's value.
                Settings.musicSlider.onValueChanged.calls.Add(new PersistentCall { target = Settings, method = nameof(SlideDownPopup.SetMusicVolume) });
                Settings.effectSlider.onValueChanged.calls.Add(new PersistentCall { target = Settings, method = nameof(SlideDownPopup.SetEffectVolume) });
                Zoom.slideDownPopup = Settings;
                return this;
            });
        }
    }

    private static float Stored(string key) => (float)FileManager.LoadUserData()[key];

    [Fact]
    public void The_settings_button_sounds_at_once_and_the_settings_slide_in_only_once_the_zoom_panel_has_shrunk()
    {
        using var rig = new MenuRig();
        var home = new Home(rig);
        rig.Frames(1);
        Assert.False(home.Settings.SceneObject.ActiveSelf);

        home.Settings.HideZoomPopup();
        Assert.Equal(1, rig.TouchPlays);
        // The shrink ends between 0.25 and 0.31 seconds: at the first mark the zoom panel is still
        // active and the settings hidden, and 0.06 seconds later they have changed places.
        rig.Seconds(0.25f);
        Assert.True(home.Zoom.SceneObject.ActiveSelf);
        Assert.False(home.Settings.SceneObject.ActiveSelf);

        rig.Seconds(0.06f);
        Assert.False(home.Zoom.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, home.Zoom.dialogImg!.Transform.LocalScale);
        Assert.True(home.Settings.SceneObject.ActiveSelf);

        rig.Seconds(0.25f);
        Assert.Equal(new Vector3(0, 0, 1), home.Settings.dialogImg!.Transform.LocalPosition);
    }

    [Fact]
    public void The_sliders_start_from_the_stored_volumes_and_move_the_sources_at_once_without_saving()
    {
        using var rig = new MenuRig();
        UserDataManager.Instance.UpdateValueFloat("MusicVolume", 0.3f, UpdateTypes.Equal);
        UserDataManager.Instance.UpdateValueFloat("EffectVolume", 0.6f, UpdateTypes.Equal);
        var home = new Home(rig);
        home.Settings.HideZoomPopup();
        rig.Seconds(0.4f);
        Assert.Equal(0.3f, home.Settings.musicSlider!.Value);
        Assert.Equal(0.6f, home.Settings.effectSlider!.Value);

        home.Settings.musicSlider.Value = 0.25f;
        home.Settings.effectSlider.Value = 0.75f;

        Assert.Equal(0.25f, rig.Sound._musicSource!.Volume);
        Assert.Equal(0.75f, rig.Sound._effectSource!.Volume);
        // One effect slider sets two sources, so the running sound has to follow the same 0.75.
        Assert.Equal(0.75f, rig.Sound._runningEffectSource!.Volume);
        Assert.Equal(1f, Stored("MusicVolume")); // the first load wrote the defaults; nothing since
    }

    [Fact]
    public void Saving_writes_both_volumes_to_the_file_before_the_zoom_panel_grows_back()
    {
        using var rig = new MenuRig();
        var home = new Home(rig);
        home.Settings.HideZoomPopup();
        rig.Seconds(0.6f);
        home.Settings.musicSlider!.Value = 0.2f;
        home.Settings.effectSlider!.Value = 0.4f;

        home.Save.Click();
        // One touch sound came from HideZoomPopup, the second from the click on Save.
        Assert.Equal(2, rig.TouchPlays);
        float? musicWhenShown = null, effectWhenShown = null;
        Vector3 scaleWhenShown = default;
        // Steps frame by frame and stops at the first one in which the zoom panel is active, so
        // the file and the scale are read before it has grown. If it doesn't appear within 40
        // frames the values stay null and the asserts below fail.
        for (int i = 0; i < 40 && musicWhenShown is null; i++)
        {
            rig.Frames(1);
            if (!home.Zoom.SceneObject.ActiveSelf) continue;
            musicWhenShown = Stored("MusicVolume");
            effectWhenShown = Stored("EffectVolume");
            scaleWhenShown = home.Zoom.dialogImg!.Transform.LocalScale;
        }

        Assert.Equal(0.2f, musicWhenShown);
        Assert.Equal(0.4f, effectWhenShown);
        Assert.Equal(Vector3.Zero, scaleWhenShown);
        Assert.False(home.Settings.SceneObject.ActiveSelf);
        Assert.Equal(SlideDownPopup.HiddenPlace, home.Settings.dialogImg!.Transform.LocalPosition);
        rig.Seconds(0.35f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), home.Zoom.dialogImg!.Transform.LocalScale);
    }

    [Fact]
    public void The_immediate_variant_swaps_the_panels_at_once_and_saves_without_a_touch_sound()
    {
        using var rig = new MenuRig();
        var home = new Home(rig, slideDown: false);

        home.Settings.ShowPopupFixed();
        Assert.True(home.Settings.SceneObject.ActiveSelf);
        Assert.False(home.Zoom.SceneObject.ActiveSelf);
        var at = home.Settings.dialogTranform!.Position;
        Assert.Equal(new Vector3(40, -30, 1), at); // its own x, the zoom panel's y

        rig.Frames(1);
        home.Settings.musicSlider!.Value = 0.5f;
        home.Save.Click();

        Assert.Equal(0, rig.TouchPlays);
        Assert.False(home.Settings.SceneObject.ActiveSelf);
        Assert.True(home.Zoom.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, Stored("MusicVolume"));
        // An empty tween list shows that the swap was not animated.
        Assert.Equal(0, rig.World.Tweens.Count);
    }

    [Fact]
    public void The_save_button_keeps_the_close_chosen_at_creation_whatever_the_flag_says_later()
    {
        using var rig = new MenuRig();
        var home = new Home(rig, slideDown: false);
        // The flag is turned after building. Save still closes within the click and without a
        // touch sound, so the choice was made from the value false given earlier.
        home.Settings.isSlideDown = true;
        home.Settings.ShowPopupFixed();

        home.Save.Click();

        Assert.False(home.Settings.SceneObject.ActiveSelf); // closed at once, no slide
        Assert.Equal(0, rig.TouchPlays);
    }
}
