/*
 * Checks the real content instead of objects built in code. HazardContentTests places templates in
 * a ContentWorld, inspects how their parts are wired, then steps frames to see them wake, die or
 * spill coins. SandboxHazardsTests builds its own World, loads the SandboxHazards scene and plays
 * it through key input alone. That route is timed in frames of 1/60 s, so a change to walking
 * speed, jump force or the scene's layout can break it without any fault in the chest or the
 * coins.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

/// <summary>The real templates: what a level gets when it places an enemy, a trap, an item or a container.</summary>
public class HazardContentTests
{
    private static string ContentRoot() => TestContent.Root;

    private sealed class ContentWorld() : GameRig("hazard-content", content: true, physics: true)
    {
        public SceneObject Place(string template, float x = 0, float y = 0) =>
            World.Instantiate(LoadTemplate(template), new Vector3(x, y, 0));
    }

    [Theory]
    [InlineData("Enemies/RunningEnemy")]
    [InlineData("Enemies/JumpingEnemy")]
    public void An_enemy_comes_with_its_health_bar_attack_point_explosion_and_a_switch_that_keeps_it_asleep_off_screen(string path)
    {
        using var w = new ContentWorld();
        // Placed 40 units out, so that a camera at the origin does not see it.
        var root = w.Place(path, 40, 0);
        // The enemy is already inactive at this point, and a search without includeInactive would
        // miss it.
        var enemy = root.GetComponentInChildren<Enemy>(includeInactive: true)!;
        Assert.NotNull(enemy);
        Assert.Same(root, enemy.enemyWrapper);
        Assert.NotNull(enemy.healthbar);
        Assert.NotNull(enemy.attackPoint);
        Assert.NotNull(enemy.deadExplosion);
        Assert.NotNull(enemy.FloatingTextTemplate);
        Assert.NotNull(enemy.dieSound);
        Assert.True(enemy.currentHealth > 0 && enemy.currentHealth == enemy.maxHealth);
        var sw = root.GetComponentInChildren<PerfomanceOptimizer>(includeInactive: true)!;
        // The switch has to point at the enemy's own object, the one whose active state is checked
        // below.
        Assert.Same(enemy.SceneObject, sw.target);
        if (enemy is RunningEnemy r)
        {
            Assert.Same(sw.Transform, r.optimizer);
            Assert.Equal(2, r.points.Length);
            // The patrol points hang on the wrapper. As children of the enemy they would move
            // along with it and never be reached.
            Assert.All(r.points, p => Assert.Same(root.Transform, p!.Parent));
        }

        // Off screen it sleeps from the start; brought into view it wakes.
        Assert.False(enemy.SceneObject.ActiveSelf);
        // The new camera stands at the origin, so the first frame must leave the enemy asleep.
        // Only the move to x = 40 wakes it.
        var cam = w.World.CreateObject("Camera");
        cam.AddComponent<Camera>();
        w.World.Frame(1f / 60f);
        Assert.False(enemy.SceneObject.ActiveSelf);
        cam.Transform.Position = new Vector3(40, 3, -10);
        w.World.Frame(1f / 60f);
        Assert.True(enemy.SceneObject.ActiveSelf);
        // Half a second awake gives the enemy's own updates time to log an error or a warning.
        for (int i = 0; i < 30; i++) w.World.Frame(1f / 60f);
        Assert.Equal(0, w.World.Log.ErrorCount);
        Assert.DoesNotContain(w.World.Log.Lines, l => l.StartsWith("Warning"));

        // Killed, it falls without its bar: the empty fill and its frame are gone at once.
        var sprites = enemy.healthbar!.Transform.Parent!.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.Equal(2, sprites.Count);
        // Damage equal to full health brings it to exactly 0, whatever number the template holds.
        enemy.StartCoroutine(enemy.GetHit(enemy.maxHealth, 1));
        w.World.Frame(1f / 60f);
        // ActiveInHierarchy also counts a hidden parent, so it does not matter which object of the
        // bar is switched off.
        Assert.All(sprites, s => Assert.False(s.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Every_trap_item_and_container_template_builds_with_its_parts()
    {
        using var w = new ContentWorld();
        var fire = w.Place("Traps/FireTrap").GetComponent<FireTrap>()!;
        Assert.True(fire.GetComponent<BoxCollider>()!.IsTrigger);
        var saw = w.Place("Traps/Saw").GetComponentInChildren<Saw>()!;
        Assert.Equal(2, saw.points.Length);
        Assert.NotNull(w.Place("Traps/Spike").GetComponent<Spike>());
        Assert.NotNull(w.Place("Traps/SmallSpike").GetComponent<SmallSpike>());
        var platform = w.Place("Traps/MovingPlatform").GetComponentInChildren<PlatformBehavior>()!;
        // The platform may carry several box colliders; one of them has to be a trigger.
        Assert.Contains(platform.SceneObject.GetComponents<BoxCollider>(), c => c.IsTrigger);

        // The path and the itemType field are set independently in the content, so each template
        // is checked against the type its path promises.
        foreach (var (path, type) in new[] { ("Items/GoldenCoin", ItemTypes.GoldenCoin), ("Items/GoldenSkull", ItemTypes.GoldenSkull),
                     ("Items/HealthPotion", ItemTypes.HealthPotion), ("Items/SpeedPotion", ItemTypes.SpeedPotion), ("Items/AttackPotion", ItemTypes.AttackPotion) })
        {
            var item = w.Place(path).GetComponent<ItemManager>()!;
            Assert.Equal(type, item.itemType);
            // A loose item is its own wrapper, unlike a barrel or an enemy, whose wrapper is the
            // root above it.
            Assert.Same(item.SceneObject, item.wrapperItem);
            Assert.Equal("CollectibleItem", item.Tag);
        }

        var barrelRoot = w.Place("Items/Barrel");
        var barrel = barrelRoot.GetComponentInChildren<Barrel>(includeInactive: true)!;
        Assert.Equal(3, barrel.items.Length);
        Assert.All(barrel.items, t => Assert.NotNull(t!.GetComponent<ItemManager>()));
        Assert.Equal(4, barrel.pieces.Length);
        // The pieces are there from the start but hidden while the barrel is whole.
        Assert.False(barrel.pieceContainer!.ActiveSelf);
        Assert.Same(barrelRoot, barrel.wrapperBox);

        var chest = w.Place("Items/CoinChest").GetComponent<CoinChest>()!;
        Assert.Equal(8, chest.coins.Length);
        // The chest holds all eight coins from the start as inactive objects; breaking it
        // activates some of them.
        Assert.All(chest.coins, c => Assert.False(c!.SceneObject.ActiveSelf));
        Assert.All(chest.coins, c => Assert.NotNull(c!.GetComponent<GoldenCoin>()));
        Assert.False(chest.padLock!.SceneObject.ActiveSelf);
        Assert.Equal(0, w.World.Log.ErrorCount);
    }

    [Fact]
    public void A_real_chest_broken_on_the_ground_spits_coins_that_land_and_wait_to_be_collected()
    {
        using var w = new ContentWorld();
        using (w.World.BeginConstruction())
        {
            var g = w.World.CreateObject("Ground");
            g.Layer = w.World.Service<LayerSettings>().NameToLayer("Ground");
            // The box is 2 high and centred at -1, which puts the ground's top at y = 0.
            g.Transform.Position = new Vector3(0, -1, 0);
            g.AddComponent<BoxCollider>().Size = new Vector2(40, 2);
        }
        var chest = w.Place("Items/CoinChest").GetComponent<CoinChest>()!;
        for (int i = 0; i < 10; i++) w.World.Frame(1f / 60f);
        chest.StartCoroutine(chest.GetHit(8, 1));
        // Three seconds, enough for the coins to fly out and come to rest.
        for (int i = 0; i < 180; i++) w.World.Frame(1f / 60f);
        var released = chest.coins.Where(c => c!.SceneObject.ActiveSelf).ToList();
        // The number released is not fixed, so a range is checked, with the chest's eight coins as
        // its upper end.
        Assert.InRange(released.Count, 3, 8);
        // The band around the ground catches coins that fell through it as well as coins still in
        // the air.
        Assert.All(released, c => Assert.InRange(c!.Transform.Position.Y, -0.1f, 1f));
        // There is no player in this world, so a collected coin would mean that something else had
        // triggered it.
        Assert.All(released, c => Assert.False(c!.GetComponent<GoldenCoin>()!.isCollected));
        Assert.Equal(0, w.World.Log.ErrorCount);
    }
}

public class SandboxHazardsTests
{
    [Fact]
    public void The_sandbox_plays_a_chest_broken_and_its_coins_and_the_level_coins_collected_on_the_way()
    {
        // Climbs from the build output to the folder with the solution file, so the tests have to
        // run from somewhere inside the source tree.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Buccaneer.sln"))) root = root.Parent!;
        // A unique folder gives the run fresh save data and keeps it apart from other runs and
        // from real saves.
        var data = Path.Combine(Path.GetTempPath(), "buccaneer-sandbox-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its data folder.
            using var world = new World(new WorldOptions { ContentRoot = Path.Combine(root.FullName, "content"), RethrowExceptions = true, DataDirectory = data });
            ContentScenes.Install(world, typeof(Enemy).Assembly);
            world.Scenes.LoadNow("SandboxHazards");
            void Frames(int n) { for (int i = 0; i < n; i++) world.Frame(1f / 60f); }
            // Half a second for the player to appear and settle before the first key.
            Frames(30);
            var player = Player.Instance!;
            var chest = world.FindObject("Chest")!.GetComponent<CoinChest>()!;
            // Read before any coin is touched, so the final check can count the gain and not
            // depend on the starting amount.
            int coins = (int)UserDataManager.Instance.GetValue("GoldenCoin");

            // Walk up to the chest, strike it open, then walk on over its coins and the row of coins.
            world.Input.QueueKey(Key.Right, true);
            // Forty frames bring the player within striking reach of the chest; the message of the
            // isBroken check prints both positions for when this no longer fits.
            Frames(40);
            world.Input.QueueKey(Key.Right, false);
            Frames(2);
            // The strike key is held for two frames so that the press is seen, then one second is
            // left for the blow to land and the chest to open.
            world.Input.QueueKey(Key.J, true);
            Frames(2);
            world.Input.QueueKey(Key.J, false);
            Frames(60);
            Assert.True(chest.isBroken, $"player at {player.Transform.Position} scale {player.Transform.LocalScale} chest {chest.col.Bounds} hp {chest.currentHealth} point {player.attackPoint!.Position} layer {chest.SceneObject.Layer} log {string.Join(" | ", world.Log.Lines.TakeLast(5))}");
            int released = chest.coins.Count(c => c!.SceneObject.ActiveSelf);
            Assert.InRange(released, 3, 8);
            // One and a half seconds for the released coins to land before the player walks over
            // them.
            Frames(90);
            // The open chest stays where it stood: jump over it.
            world.Input.QueueKey(Key.Right, true);
            // Right and Space go down together for a running jump. Space is let go after 2 frames
            // and Right after 18, which limits how far the jump carries.
            world.Input.QueueKey(Key.Space, true);
            Frames(2);
            world.Input.QueueKey(Key.Space, false);
            Frames(16);
            // Not too far: the ledge above the coins must not catch the jump.
            world.Input.QueueKey(Key.Right, false);
            Frames(50);
            world.Input.QueueKey(Key.Right, true);
            Frames(60);
            world.Input.QueueKey(Key.Right, false);
            Frames(30);
            // Passing x = 11.5 shows that the player cleared the chest and walked the whole way.
            // The message leaves out the "player enter" lines, which would crowd out the useful
            // end of the log.
            Assert.True(player.Transform.Position.X > 11.5f, $"player at {player.Transform.Position} hp {player.currentHealth} input {player.inputEnable} dirX {player.dirX} chest {chest.Transform.Position} log {string.Join(" | ", world.Log.Lines.Where(l => !l.StartsWith("player enter")).TakeLast(8))}");
            // Between 3 and 8 coins are released, so only a lower bound on the gain can be
            // checked.
            Assert.True((int)UserDataManager.Instance.GetValue("GoldenCoin") >= coins + 4);
            Assert.Equal(0, world.Log.ErrorCount);
        }
        finally
        {
            // Clean-up is best effort: a file still in use must not fail the test or hide its real
            // result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
