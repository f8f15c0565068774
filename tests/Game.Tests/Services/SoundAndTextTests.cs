/*
 * Tests the sound manager, the floating text labels and the health bars, each on a VitalsRig whose
 * time moves only when the test runs frames. The user data and SoundManager.Instance are static,
 * so a test that needs other volumes writes them before it adds a manager. Labels are made from a
 * template, so a test prepares the template before calling Show. The health bar cases come from a
 * table and run the player and enemy bars through the same steps.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Vitals;

namespace Buccaneer.Game.Tests.Services;

public class SoundManagerTests
{
    /// <summary>
    /// Builds a manager with its three sources inside one construction scope, which closes only as
    /// the method returns, so every source is wired by then. The sources are children of the
    /// manager's object and are destroyed along with it.
    /// </summary>
    private static SoundManager AddManager(World world, string name)
    {
        using (world.BeginConstruction())
        {
            var obj = world.CreateObject(name);
            var sound = obj.AddComponent<SoundManager>();
            sound._musicSource = world.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
            sound._effectSource = world.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
            sound._runningEffectSource = world.CreateObject("Running", obj.Transform).AddComponent<AudioSource>();
            sound._runningEffectSource.clip = VitalsRig.Clip("running", 0.5f);
            sound._runningEffectSource.loop = true;
            return sound;
        }
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_with_the_volumes_read_once_and_later_copies_remove_themselves()
    {
        using var rig = new VitalsRig();
        var first = rig.Sound;
        Assert.Same(first, SoundManager.Instance);
        // The object belongs to no scene, so unloading a scene does not take it along.
        Assert.Null(first.SceneObject.Scene);

        // Volumes changed in the user data after the first frame are not read again.
        UserDataManager.Instance.UpdateValueFloat("MusicVolume", 0.25f, UpdateTypes.Equal);
        var copy = AddManager(rig.World, "SoundManager (next scene)");
        rig.Frames(1);

        Assert.False(copy.IsAlive);
        // The copy's child sources must go too, or a second music source would stay in the world.
        Assert.False(copy._musicSource!.IsAlive);
        Assert.Same(first, SoundManager.Instance);
        // The store now says 0.25, so a volume of 1 shows that neither the change nor the copy's
        // arrival touched the survivor.
        Assert.Equal(1f, first._musicSource!.Volume);
    }

    [Fact]
    public void Volumes_come_from_the_user_data_and_are_saved_as_the_sources_play_them()
    {
        using var rig = new VitalsRig();
        // The rig's own manager has to go first; while it lives, a newly added one removes itself
        // as a copy.
        rig.World.Destroy(rig.Sound.SceneObject);
        UserDataManager.Instance.UpdateValueFloat("MusicVolume", 0.3f, UpdateTypes.Equal);
        UserDataManager.Instance.UpdateValueFloat("EffectVolume", 0.6f, UpdateTypes.Equal);
        var sound = AddManager(rig.World, "SoundManager");
        rig.Frames(1);
        // One stored effect volume drives two sources: 0.6 reaches both the effect and the running
        // source.
        Assert.Equal((0.3f, 0.6f, 0.6f), (sound._musicSource!.Volume, sound._effectSource!.Volume, sound._runningEffectSource!.Volume));

        sound.SetEffectVolume(0.5f);
        Assert.Equal((0.3f, 0.5f, 0.5f), (sound._musicSource.Volume, sound._effectSource.Volume, sound._runningEffectSource.Volume));
        sound.SetMusicVolume(0.8f);
        Assert.Equal((0.8f, 0.5f, 0.5f), (sound._musicSource.Volume, sound._effectSource.Volume, sound._runningEffectSource.Volume));

        // With the old file gone, finding it again at the end proves that SaveSoundVolume wrote
        // it.
        File.Delete(rig.DataDirectory + "/udata.dat");
        sound.SaveSoundVolume();
        Assert.Equal(0.5f, (float)UserDataManager.Instance.GetValue("EffectVolume"));
        Assert.Equal(0.8f, (float)UserDataManager.Instance.GetValue("MusicVolume"));
        Assert.True(File.Exists(rig.DataDirectory + "/udata.dat"));
    }

    [Fact]
    public void The_running_loop_is_started_and_stopped_once_however_often_it_is_asked()
    {
        using var rig = new VitalsRig();
        var sound = rig.Sound;
        for (int i = 0; i < 30; i++)
        {
            sound.PlayRunningEffect();
            rig.Frames(1);
        }
        // Played records starts, so restarting the loop on each request would give 30 entries
        // instead of 1.
        Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "running"));
        Assert.True(sound._runningEffectSource!.IsPlaying);
        sound.StopRunningEffect();
        // The second stop meets a source that is already silent and must change nothing.
        sound.StopRunningEffect();
        Assert.False(sound._runningEffectSource.IsPlaying);

        sound.PlayBackGroundMusic(true);
        Assert.True(sound._musicSource!.IsPlaying);
        sound.PlayBackGroundMusic(false);
        Assert.False(sound._musicSource.IsPlaying);
        // One-shots overlap rather than replace each other, so two calls with no frame between
        // them leave two records on the Effects source.
        sound.PlaySound(rig.Coin);
        sound.PlaySound(rig.Coin);
        Assert.Equal(2, rig.Audio.Played.Count(p => p.Clip == "coin" && p.OneShot && p.Source == "Effects"));
    }
}

public class FloatingTextTests
{
    /// <summary>
    /// Gives the rig's label template eight icon templates, named Icon0 to Icon7 after their place
    /// in the array. It changes and returns the rig's own template, not a copy.
    /// </summary>
    private static SceneObject TemplateWithIcons(VitalsRig rig)
    {
        var t = rig.TextTemplate;
        var ft = t.GetComponent<FloatingText>()!;
        ft.icons = Enumerable.Range(0, 8).Select(i =>
        {
            var icon = rig.World.CreateTemplate("Icon" + i);
            icon.AddComponent<SpriteRenderer>();
            return (SceneObject?)icon;
        }).ToArray();
        // The label's own renderer setting is overridden.
        t.Transform.GetChild(0).SceneObject.GetComponent<TextMesh>()!.sortingLayerName = "Default";
        return t;
    }

    [Fact]
    public void A_label_without_icon_shows_its_text_on_the_UI_layer_and_goes_after_its_display_time()
    {
        using var rig = new VitalsRig();
        var t = TemplateWithIcons(rig);
        // Two identical calls must give two separate labels, even at the same spot.
        FloatingText.Show(rig.World, t, new Vector3(2, 3, 7), 1.5f, "+1", Color.White, IconTypes.NoIcon);
        FloatingText.Show(rig.World, t, new Vector3(2, 3, 7), 1.5f, "+1", Color.White, IconTypes.NoIcon);
        var labels = rig.Texts.ToList();
        Assert.Equal(2, labels.Count);
        var label = labels[0];
        var mesh = label.textValue!.GetComponent<TextMesh>()!;
        Assert.Equal(("UI", 2), (mesh.sortingLayerName, mesh.sortingOrder));
        Assert.Equal("+1", mesh.Text);
        // The requested point (2, 3, 7) comes out 1.5 to the right and 1 up, at depth 1 instead of
        // 7.
        Assert.Equal(new Vector3(3.5f, 4, 1), label.Transform.Position);

        // The lifetime counts from the first frame, not from the call: a long first frame shows it.
        var called = rig.Now;
        rig.World.Frame(0.5f);
        // An icon would hang under the first child, so NoIcon must leave that child empty.
        Assert.Equal(0, label.Transform.GetChild(0).ChildCount);
        // The two checks bracket the display time of 1.5 passed to Show: alive 1.3 after the call,
        // gone by 1.52.
        rig.RunUntil(called, 1.3f);
        Assert.True(label.IsAlive);
        rig.RunUntil(called, 1.52f);
        Assert.Empty(rig.Texts);
    }

    [Fact]
    public void An_icon_sits_beside_the_text_under_the_first_child_and_goes_with_it()
    {
        using var rig = new VitalsRig();
        var t = TemplateWithIcons(rig);
        FloatingText.Show(rig.World, t, new Vector3(0, 0, 0), 1f, "+1", Color.White, IconTypes.GoldenSkull);
        var label = rig.Texts.Single();
        rig.Frames(1);

        var holder = label.Transform.GetChild(0);
        var icon = Assert.Single(holder.Children);
        // GoldenSkull picks entry 1 of the icons array, hence the name Icon1.
        Assert.Equal("Icon1", icon.Name);
        var text = label.textValue!.Transform.Position;
        // The icon is placed relative to the text object, 1.5 to the right and 0.3 down; four
        // decimals allow for float rounding.
        Assert.Equal(text.X + 1.5f, icon.Position.X, 4);
        Assert.Equal(text.Y - 0.3f, icon.Position.Y, 4);

        // Together with the frame above, this outlasts the display time of 1, and the icon dies as
        // part of the label.
        rig.Frames(70);
        Assert.False(icon.IsAlive);
    }

    [Fact]
    public void The_template_rises_and_fades_on_its_own()
    {
        using var rig = new VitalsRig();
        var t = rig.TextTemplate;
        // The component goes on the template's text child before Show, so the label made from it
        // carries its own.
        t.Transform.GetChild(0).SceneObject.AddComponent<RiseAndFade>();
        FloatingText.Show(rig.World, t, Vector3.Zero, 1f, "-8", new Color(1, 0, 0, 1), IconTypes.NoIcon);
        var label = rig.Texts.Single();
        var mesh = label.textValue!.GetComponent<TextMesh>()!;
        var y0 = label.textValue.Transform.Position.Y;
        // Stops late in the display time of 1 but before the label is removed, so its height and
        // colour can still be read. Only alpha may fade; the red passed to Show has to stay.
        rig.Frames(55);
        Assert.True(label.textValue.Transform.Position.Y > y0 + 0.5f);
        Assert.InRange(mesh.Color.A, 0f, 0.3f);
        Assert.Equal((1f, 0f, 0f), (mesh.Color.R, mesh.Color.G, mesh.Color.B));
    }
}

/// <summary>
/// A full bar is 2.35 wide for the player and 1.35 for an enemy. With 30 health, losing 8 narrows
/// the player's bar by 2.35 * 8 / 30 = 0.6266667. Losing 40 stops at 0, gaining past the maximum
/// stops at full width, and Equal leaves the bar as it is.
/// </summary>
public class HealthbarTests
{
    // Bar kind (player or enemy), health to size for, then updates: (amount, kind) and the scale after them.
    public static TheoryData<bool, int, (int, UpdateTypes)[], float> Updates => new()
    {
        { true, 30, new[] { (8, UpdateTypes.Decrease) }, 2.35f - 0.6266667f },
        { true, 30, new[] { (40, UpdateTypes.Decrease) }, 0f },
        { true, 30, new[] { (5, UpdateTypes.Increase) }, 2.35f },
        { true, 30, new[] { (10, UpdateTypes.Decrease), (15, UpdateTypes.Increase) }, 2.35f },
        { true, 30, new[] { (25, UpdateTypes.Decrease), (10, UpdateTypes.Decrease) }, 0f },
        { true, 30, new[] { (8, UpdateTypes.Equal) }, 2.35f },
        { false, 20, new[] { (5, UpdateTypes.Decrease) }, 1.35f * 15 / 20 },
        { false, 0, new[] { (5, UpdateTypes.Decrease) }, 1.35f },   // not sized yet: no change
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_bar_moves_by_the_reported_amounts_between_empty_and_full(bool player, int health, (int, UpdateTypes)[] updates, float scaleX)
    {
        using var rig = new VitalsRig();
        var obj = rig.World.CreateObject("Bar");
        // A scale unlike the expected one shows that the first frame resets all three axes.
        obj.Transform.LocalScale = new Vector3(1, 3, 5);
        // The variable is typed only as Behaviour, so the calls below pick the method by the bar's
        // concrete class.
        var bar = player ? (Behaviour)obj.AddComponent<PlayerHealthbar>() : obj.AddComponent<HealthbarBehavior>();
        rig.Frames(1);
        Assert.Equal(new Vector3(player ? 2.35f : 1.35f, 1, 1), obj.Transform.LocalScale);
        // Zero skips the sizing, so the last row reports damage to a bar that has no maximum yet.
        if (health > 0)
        {
            if (bar is PlayerHealthbar pb) pb.InitializeHealth(health);
            else ((HealthbarBehavior)bar).InitializeHealth(health);
        }
        foreach (var (amount, kind) in updates)
        {
            if (bar is PlayerHealthbar pb) pb.UpdateHealth(amount, kind);
            else ((HealthbarBehavior)bar).UpdateHealth(amount, kind);
        }
        Assert.Equal(scaleX, obj.Transform.LocalScale.X, 5);
        Assert.Equal((1f, 1f), (obj.Transform.LocalScale.Y, obj.Transform.LocalScale.Z));
    }
}
