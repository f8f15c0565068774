/*
 * Checks how barrels and chests take hits, break and give out their contents. Two builders
 * assemble a container in code inside a HazardRig, filling the component's fields before the
 * construction scope ends. A test then runs one frame, after which pieces and coins are hidden,
 * starts the GetHit coroutine and advances the rig to the moment to be checked. Outcomes that
 * depend on chance are repeated over fixed seeds, with a new rig for each, so no state passes from
 * one seed to the next.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Hazards;

namespace Buccaneer.Game.Tests.Items;

public class ContainerTests
{
    /// <summary>A barrel at (0, 0) in its wrapper, with four pieces, a visibility switch object and three item templates.</summary>
    private static Barrel MakeBarrel(HazardRig rig)
    {
        using (rig.World.BeginConstruction())
        {
            // The barrel, its pieces and its switch object hang side by side under the wrapper, so
            // the engine does not move the others along with the barrel. The dragging test relies
            // on this.
            var wrapper = rig.World.CreateObject("BarrelWrapper");
            var obj = rig.World.CreateObject("Barrel", wrapper.Transform);
            obj.Layer = rig.LayerOf("Box");
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Animator>();
            obj.AddComponent<RigidBody>().BodyType = BodyType.Static;
            obj.AddComponent<BoxCollider>().Offset = new Vector2(0, 0.5f);
            var container = rig.World.CreateObject("Pieces", wrapper.Transform);
            var pieces = new RigidBody?[4];
            for (int k = 0; k < 4; k++)
            {
                var piece = rig.World.CreateObject("Piece" + k, container.Transform);
                piece.Layer = rig.LayerOf("Piece");
                var rb = piece.AddComponent<RigidBody>();
                rb.BodyType = BodyType.Static;
                // Without gravity the launch velocity is not bent downwards before a test reads
                // it.
                rb.GravityScale = 0;
                piece.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
                pieces[k] = rb;
            }
            var b = obj.AddComponent<Barrel>();
            b.wrapperBox = wrapper;
            b.FloatingTextTemplate = rig.TextTemplate;
            b.pieces = pieces;
            b.pieceContainer = container;
            b.optimizer = rig.World.CreateObject("Optimizer", wrapper.Transform);
            b.items = new SceneObject?[] { Template(rig, "Coin"), Template(rig, "Skull"), Template(rig, "Potion") };
            return b;
        }
    }

    private static SceneObject Template(HazardRig rig, string name)
    {
        // The name matters: the release test finds the dropped copy by looking for Coin, Skull or
        // Potion among the wrapper's children.
        var t = rig.World.CreateTemplate(name);
        t.AddComponent<SpriteRenderer>();
        return t;
    }

    /// <summary>A chest at (0, 0) with a padlock and eight coins inside, hidden.</summary>
    private static CoinChest MakeChest(HazardRig rig)
    {
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("Chest");
            obj.Layer = rig.LayerOf("Box");
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Animator>();
            obj.AddComponent<RigidBody>().GravityScale = 0;
            obj.AddComponent<BoxCollider>().Offset = new Vector2(0, 0.5f);
            var c = obj.AddComponent<CoinChest>();
            // Padlock and coins share one setup: a child half a unit above the chest's origin,
            // static and free of gravity until it is thrown.
            RigidBody Loose(string name)
            {
                var o = rig.World.CreateObject(name, obj.Transform);
                o.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                var rb = o.AddComponent<RigidBody>();
                rb.BodyType = BodyType.Static;
                rb.GravityScale = 0;
                return rb;
            }
            c.padLock = Loose("Padlock");
            c.coins = Enumerable.Range(0, 8).Select(i => (RigidBody?)Loose("Coin" + i)).ToArray();
            c.FloatingTextTemplate = rig.TextTemplate;
            return c;
        }
    }

    /// <summary>
    /// Both containers start with 8 health, and the hits are chosen around that: 3 + 3 + 3 passes
    /// it on the third hit, 7 + 1 reaches exactly 0, which already breaks, and 4 + 3 + 20 ends at 8
    /// - 27 = -19, so health is not held at zero.
    /// </summary>
    [Theory]
    // Hits in turn; the number of "Hit" plays before the break, and the hit that breaks it.
    [InlineData(new[] { 8 }, 0, 1)]
    [InlineData(new[] { 3, 3, 3 }, 2, 3)]
    [InlineData(new[] { 7, 1 }, 1, 2)]
    [InlineData(new[] { 4, 3, 20 }, 2, 3)]
    public void Hits_play_hit_until_the_one_that_uses_up_the_health_breaks_the_container(int[] hits, int hitPlays, int breakingHit)
    {
        foreach (var kind in new[] { "barrel", "chest" })
        {
            using var rig = new HazardRig();
            Box box = kind == "barrel" ? MakeBarrel(rig) : MakeChest(rig);
            rig.Frames(1);
            var anim = box.GetComponent<Animator>()!;
            int plays = 0;
            for (int i = 0; i < hits.Length; i++)
            {
                // A trigger left set by the previous hit would be counted again, so it is cleared
                // first. No frame runs between hits: the assertions read what GetHit has done by
                // the time StartCoroutine returns.
                anim.ResetTrigger("Hit");
                box.StartCoroutine(box.GetHit(hits[i], 1));
                if (anim.IsTriggerSet("Hit")) plays++;
                Assert.Equal(i + 1 >= breakingHit, box.isBroken);
                Assert.Equal(i + 1 >= breakingHit, anim.IsTriggerSet("Broken"));
            }
            Assert.Equal(hitPlays, plays);
            Assert.Equal(8 - hits.Sum(), box.currentHealth);
            Assert.Equal(hits.Length, rig.Texts.Count);
            Assert.Equal(rig.LayerOf("Item"), box.SceneObject.Layer);

            // Broken: no number, no shake, nothing changes.
            rig.Shake.shakeTimeRemaining = 0;
            // The shake timer has just been set to zero, so a shake started by this extra hit
            // would show.
            box.StartCoroutine(box.GetHit(5, 1));
            Assert.Equal(hits.Length, rig.Texts.Count);
            Assert.Equal(0f, rig.Shake.shakeTimeRemaining);
            Assert.Equal(8 - hits.Sum(), box.currentHealth);
        }
    }

    /// <summary>
    /// The drop is random, so forty seeds are tallied. Bounds of 10 to 30 allow scatter around 20
    /// but fail if a drop became rare or nearly certain.
    /// </summary>
    [Fact]
    public void A_barrel_releases_no_item_about_half_the_time_never_more_than_one_half_a_unit_above_it()
    {
        int none = 0, one = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            using var rig = new HazardRig();
            rig.World.Random.Reseed(seed);
            var b = MakeBarrel(rig);
            var wrapper = b.wrapperBox!;
            rig.Frames(1);
            // Moving the barrel off the wrapper's origin shows that the drop point follows the
            // barrel: (2, 3) gives (2, 3.5).
            b.Transform.Position = new Vector3(2, 3, 0);
            var optimizer = b.optimizer!;
            b.StartCoroutine(b.GetHit(8, 1));
            // By now the item must be out and the barrel and its switch object destroyed. The
            // wrapper is searched because the released item becomes its child.
            rig.Frames(12);
            var released = wrapper.Transform.Children.Where(c => c.Name is "Coin" or "Skull" or "Potion").ToList();
            Assert.InRange(released.Count, 0, 1);
            if (released.Count == 0) none++;
            else
            {
                one++;
                Assert.Equal(new Vector3(2, 3.5f, 0), released[0].Position);
            }
            Assert.Equal(released.Count, b.numberOfItem);
            Assert.False(b.SceneObject.IsAlive);
            Assert.False(optimizer.IsAlive);
        }
        Assert.InRange(none, 10, 30);
        Assert.InRange(one, 10, 30);
    }

    [Fact]
    public void Barrel_pieces_fly_left_and_right_by_turns_each_a_half_harder()
    {
        using var rig = new HazardRig();
        var b = MakeBarrel(rig);
        rig.Frames(1);
        Assert.False(b.pieceContainer!.ActiveSelf);
        b.StartCoroutine(b.GetHit(8, 1));
        rig.RunUntil(rig.Now, 0.1f);
        Assert.True(b.pieceContainer.ActiveSelf);
        Assert.False(b.sr!.Enabled);
        // Piece k: sideways 5 + k / 2, left when even; upwards one more than that when even, the same when odd.
        var expected = new[] { new Vector2(-5, 6), new Vector2(5.5f, 5.5f), new Vector2(-6, 7), new Vector2(6.5f, 6.5f) };
        for (int k = 0; k < 4; k++)
        {
            // A static body would not be moved by its velocity, so the change to dynamic has to
            // come with the launch.
            Assert.Equal(BodyType.Dynamic, b.pieces[k]!.BodyType);
            Assert.Equal(expected[k].X, b.pieces[k]!.Velocity.X, 4);
            Assert.Equal(expected[k].Y, b.pieces[k]!.Velocity.Y, 4);
        }
    }

    /// <summary>
    /// One frame must be enough to catch up. The switch object lands exactly on the barrel, the
    /// piece container one unit above it.
    /// </summary>
    [Fact]
    public void The_barrel_drags_its_switch_and_pieces_along()
    {
        using var rig = new HazardRig();
        var b = MakeBarrel(rig);
        rig.Frames(1);
        b.Transform.Position = new Vector3(4, 1, 0);
        rig.Frames(1);
        Assert.Equal(new Vector3(4, 1, 0), b.optimizer!.Transform.Position);
        Assert.Equal(new Vector3(4, 2, 0), b.pieceContainer!.Transform.Position);
    }

    /// <summary>
    /// Only a positive facing throws the padlock to the right; 0 goes left just as -1 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0f, -1)]
    public void A_chest_counts_once_throws_its_padlock_the_way_the_player_faced_and_spits_three_to_eight_coins(float facing, int side)
    {
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var rig = new HazardRig();
            rig.World.Random.Reseed(seed);
            var c = MakeChest(rig);
            rig.Frames(1);
            Assert.False(c.padLock!.SceneObject.ActiveSelf);
            Assert.All(c.coins, coin => Assert.False(coin!.SceneObject.ActiveSelf));
            float t0 = rig.Now;
            c.StartCoroutine(c.GetHit(8, facing));
            // The mission is not credited at the blow itself but within the next 0.1 s. The check
            // after the coins shows that it still counts only once.
            Assert.Equal(0, rig.Missions.currentMissions[(int)MissionTypes.Chest]);
            rig.RunUntil(t0, 0.1f);
            Assert.Equal(1, rig.Missions.currentMissions[(int)MissionTypes.Chest]);
            Assert.Equal(BodyType.Static, c.rb.BodyType);
            Assert.True(c.padLock.SceneObject.ActiveSelf);
            Assert.Equal(side * 5f, c.padLock.Velocity.X, 4);
            Assert.Equal(7f, c.padLock.Velocity.Y, 4);
            int n = c.numberOfItem;
            Assert.InRange(n, 3, 8);
            counts.Add(n);

            // The first coin 0.2 s after the padlock, then one every 0.1 s.
            float opened = rig.Now;
            for (int i = 0; i < n; i++)
            {
                var coin = c.coins[i]!;
                // Each coin is checked just before and at its due time. Coin 3 is hidden at 0.48
                // s, visible at 0.5 s, and flies right with 3 + 0.2 * 3 = 3.6 both sideways and
                // upwards.
                rig.RunUntil(opened, 0.2f + 0.1f * i - 0.02f);
                Assert.False(coin.SceneObject.ActiveSelf);
                rig.RunUntil(opened, 0.2f + 0.1f * i);
                Assert.True(coin.SceneObject.ActiveSelf);
                float push = 3 + 0.2f * i;
                Assert.Equal(i % 2 == 0 ? -push : push, coin.Velocity.X, 4);
                Assert.Equal(push, coin.Velocity.Y, 4);
            }
            rig.Frames(30);
            // Coins beyond the drawn number stay hidden and end up without a body. With n = 8 the
            // loop has nothing to check.
            for (int i = n; i < 8; i++)
            {
                Assert.False(c.coins[i]!.SceneObject.ActiveSelf);
                Assert.Null(c.coins[i]!.SceneObject.GetComponent<RigidBody>());
            }
            Assert.Equal(1, rig.Missions.currentMissions[(int)MissionTypes.Chest]);
        }
        // At least three different counts must turn up, so a fixed number of coins inside the
        // range would not pass.
        Assert.True(counts.Count >= 3);
    }
}
