/*
 * Checks that the content's templates fit the code that uses them: characters with their animator,
 * sounds and health, display figures, floating text, the sound service and the health bar. GameRig
 * supplies a world with content and physics, Template fetches a template by path, and the tests
 * mostly instantiate it and look at the live object. Components that need fields before they start
 * are built inside a BeginConstruction block. The chosen character travels through UserDataManager
 * and not as an argument, so it is stored before the generators are built.
 */
using System.Collections;
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

/// <summary>The characters, display figures, floating text, sound service and health bar as the content holds them.</summary>
public sealed class CharacterContentTests : IDisposable
{
    private readonly GameRig _rig = new("characters", content: true, physics: true);
    private World _world => _rig.World;

    public void Dispose() => _rig.Dispose();

    private static string ContentRoot() => TestContent.Root;

    private SceneObject Template(string path) => _rig.LoadTemplate(path);

    private void Frames(int n) => _rig.Frames(n);

    // Template, class, the attack triggers its animator must know.
    public static TheoryData<string, Type, string[]> Characters => new()
    {
        { "CaptainHook", typeof(CaptainHook), new[] { "Attack" } },
        { "BaldPirate", typeof(BaldPirate), new[] { "Attack" } },
        { "CaptainClown", typeof(CaptainClown), new[] { "Attack1", "Attack2", "Attack3" } },
        { "KingHuman", typeof(KingHuman), new[] { "Attack" } },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_is_complete_on_its_own_sprites_and_animator(string name, Type type, string[] attacks)
    {
        var obj = _world.Instantiate(Template("Characters/" + name), Vector3.Zero);
        var p = obj.GetComponent<Player>()!;
        Assert.IsType(type, p);
        Assert.Equal("Player", obj.Tag);
        var anim = obj.GetComponent<Animator>()!;
        Assert.Equal(name, anim.controller!.Name);
        // The attack triggers come from the table, three of them for the clown; Hit, IsDead and
        // State are asked of all four characters. The message gives the name that is missing.
        foreach (var parameter in attacks.Append("Hit").Append("IsDead").Append("State"))
            Assert.True(anim.controller.Parameters.ContainsKey(parameter), $"{name} animator lacks {parameter}");
        // Clip names begin with the character's folder, so a clip under KingHuman/ in BaldPirate's
        // animator would fail here.
        Assert.All(anim.controller.States.Values, clip => Assert.StartsWith(name + "/", clip!.Name));
        Assert.NotNull(p.attackPoint);
        Assert.NotNull(p.dust);
        var sounds = p.actionSounds!;
        Assert.All(new[] { sounds.JumpSound, sounds.GroudedSound, sounds.AttackSound, sounds.CollectCoinSound, sounds.GameOverSound,
            sounds.VictorySound, sounds.PlayerHitSound, sounds.EnemyHitSound, sounds.DrinkPotionSound }, Assert.NotNull);
        Assert.Equal((30, 30), (p.maxHealth, p.currentHealth));
        // The spacing of attacks outlasts every wind-up, so one swing ends before the next.
        Assert.True(1f / p.attackRate > 0.3f);
    }

    /// <summary>
    /// dx and dy are the small shifts of a display figure from its spot at (-3, 4): KingHuman
    /// stands at x -3.03, CaptainHook at y 4.01.
    /// </summary>
    [Theory]
    [InlineData(0, "CaptainHook", 0, 0.01f)]
    [InlineData(1, "BaldPirate", 0, 0.01f)]
    [InlineData(2, "CaptainClown", 0, -0.01f)]
    [InlineData(3, "KingHuman", -0.03f, 0)]
    public void The_generators_bring_in_the_chosen_character(int choice, string name, float dx, float dy)
    {
        // The stored number is the index into the three arrays below, so names must keep this
        // order; 2 picks CaptainClown in each.
        UserDataManager.Instance.UpdateValueInt("CurrentPlayer", choice, UpdateTypes.Equal);
        string[] names = { "CaptainHook", "BaldPirate", "CaptainClown", "KingHuman" };
        SceneObject level, map, label;
        Image image;
        // The arrays are assigned before the block ends, and the children are there right after
        // it. A generator added without such a block starts with no templates and shows nothing,
        // as the next test checks first.
        using (_world.BeginConstruction())
        {
            level = _world.CreateObject("PlayerStart");
            level.Transform.Position = new Vector3(5, 2, 0);
            level.AddComponent<PlayerGenerator>().playerTemplates = names.Select(n => (SceneObject?)Template("Characters/" + n)).ToArray();
            map = _world.CreateObject("MapSpot");
            map.Transform.Position = new Vector3(-3, 4, 0);
            var figures = map.AddComponent<PlayerNoActionGenerator>();
            figures.playerTemplates = names.Select(n => (SceneObject?)Template("Characters/Display/" + n)).ToArray();
            figures.isStatic = true;
            label = _world.CreateObject("Name");
            image = label.AddComponent<Image>();
            var namer = label.AddComponent<PlayerNameGenerator>();
            namer.playerNames = names.Select(n => (Sprite?)_world.Content.LoadSprite("UI/name_" + n)).ToArray();
            namer.displayName = image;
        }

        var player = Assert.Single(level.Transform.Children).SceneObject;
        Assert.Equal(name, player.GetComponent<Player>()!.GetType().Name);
        Assert.Same(player.GetComponent<Player>(), Player.Instance);
        Assert.Equal(new Vector3(5, 2, 0), player.Transform.Position);

        var figure = Assert.Single(map.Transform.Children);
        Assert.Equal(-3 + dx, figure.Position.X, 5);
        Assert.Equal(4 + dy, figure.Position.Y, 5);
        Assert.Equal(0f, figure.SceneObject.GetComponent<RigidBody>()!.GravityScale);
        // Runs 30 frames to show that a figure with gravity scale 0 keeps its height instead of
        // falling.
        Frames(30);
        Assert.Equal(4 + dy, figure.Position.Y, 4);

        Assert.EndsWith("name_" + name, image.Sprite!.Name);
    }

    [Fact]
    public void A_display_figure_that_is_not_held_keeps_its_gravity()
    {
        var figures = _world.CreateObject("MapSpot").AddComponent<PlayerNoActionGenerator>();
        Assert.Empty(figures.Transform.Children);   // no templates: nothing to show
        using (_world.BeginConstruction())
        {
            var spot = _world.CreateObject("MapSpot2");
            // isStatic is left unset here, unlike in the test above, and the figure keeps a
            // gravity scale of 1.
            spot.AddComponent<PlayerNoActionGenerator>().playerTemplates = new[] { (SceneObject?)Template("Characters/Display/CaptainHook") };
            figures = spot.GetComponent<PlayerNoActionGenerator>()!;
        }
        Assert.Equal(1f, Assert.Single(figures.Transform.Children).SceneObject.GetComponent<RigidBody>()!.GravityScale);
    }

    [Fact]
    public void The_floating_text_template_shows_every_icon_beside_a_rising_fading_label()
    {
        var template = Template("FloatingText");
        var ft = template.GetComponent<FloatingText>()!;
        Assert.Equal(8, ft.icons.Length);
        Assert.All(ft.icons, i => Assert.NotNull(i!.GetComponent<SpriteRenderer>()!.sprite));

        FloatingText.Show(_world, template, new Vector3(2, 0, 0), 1f, "+1", Color.White, IconTypes.AttackPotion);
        var label = _world.FindFirst<FloatingText>()!;
        var mesh = label.textValue!.GetComponent<TextMesh>()!;
        var y = mesh.Transform.Position.Y;
        Frames(1);
        // One icon stands under the first child, the one IconTypes.AttackPotion selects.
        var icon = Assert.Single(label.Transform.GetChild(0).Children);
        Assert.EndsWith("icon_attack_potion", icon.SceneObject.GetComponent<SpriteRenderer>()!.sprite!.Name);
        // After 41 frames in all the label is still there, higher and partly transparent; 30 more
        // and it has removed itself.
        Frames(40);
        Assert.True(mesh.Transform.Position.Y > y);
        Assert.True(mesh.Color.A < 1);
        Frames(30);
        Assert.Null(_world.FindFirst<FloatingText>());
    }

    [Fact]
    public void The_sound_service_template_has_its_three_sources_with_music_and_running_loops()
    {
        var sound = _world.Instantiate(Template("Services/SoundManager"), Vector3.Zero).GetComponent<SoundManager>()!;
        Assert.Same(sound, SoundManager.Instance);
        Assert.True(sound._musicSource!.loop);
        Assert.NotNull(sound._musicSource.clip);
        Assert.True(sound._musicSource.IsPlaying);
        Assert.NotNull(sound._effectSource);
        Assert.True(sound._runningEffectSource!.loop);
        Assert.Equal("sounds/running", sound._runningEffectSource.clip!.Name);

        // A second service gives way at once, before another frame runs, and Instance stays with
        // the first.
        var second = _world.Instantiate(Template("Services/SoundManager"), Vector3.Zero);
        Assert.False(second.IsAlive);
        Assert.Same(sound, SoundManager.Instance);
    }

    [Fact]
    public void The_screen_health_bar_is_found_by_the_player_and_shortens_on_a_hit()
    {
        var hud = _world.CreateObject("Canvas");
        hud.AddComponent<Canvas>();
        // The bar is made before the player and no line here links the two: the player has found
        // it by itself by the end of the first frame.
        var bar = _world.Instantiate(Template("UI/PlayerHealthbar"), hud.Transform).GetComponentInChildren<PlayerHealthbar>()!;
        var p = _world.Instantiate(Template("Characters/KingHuman"), Vector3.Zero).GetComponent<Player>()!;
        Frames(1);
        Assert.Same(bar, p.healthbar);
        var rect = bar.GetComponent<RectTransform>()!;
        Assert.Equal(184f, rect.Rect.Size.X, 2);

        // GetHit is a coroutine and needs a component to run it; here another object hosts it, not
        // the player.
        var starter = _world.CreateObject("Trap").AddComponent<Starter>();
        starter.StartCoroutine(p.GetHit(8));
        // No frame runs in between, so the health and the bar change in the part of GetHit before
        // its first wait. 30 - 8 leaves 22, and 184 * 22 / 30 is about 134.93.
        Assert.Equal(184f * 22 / 30, rect.Rect.Size.X, 2);
        Assert.Equal("-8", _world.FindFirst<FloatingText>()!.textValue!.GetComponent<TextMesh>()!.Text);
    }
}
