/*
 * Checks what collecting an item does to the stored total, the missions, the potion stock, the
 * sound, the floating text and the item itself. MakeItem builds an item with a trigger box in a
 * HazardRig; most tests then set the player's position onto it and run frames so that the engine
 * reports the touch. The rest take other ways in: a coin found by its circle, a tagged object that
 * is no player, and a collector that removes items without credit. Stored totals are compared with
 * a reading taken beforehand, so the tests do not depend on what was saved earlier.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Hazards;

namespace Buccaneer.Game.Tests.Items;

public class ItemTests
{
    /// <summary>An item of <paramref name="type"/> at (x, 0.5) with a trigger, an animator and the floating text.</summary>
    internal static T MakeItem<T>(HazardRig rig, ItemTypes type, float x) where T : ItemManager, new()
    {
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject(type.ToString());
            obj.Layer = rig.LayerOf("Item");
            obj.Transform.Position = new Vector3(x, 0.5f, 0);
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Animator>();
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(0.5f, 0.5f);
            // The type parameter picks the behaviour and itemType the kind of item. They are
            // independent, and the coin test makes them disagree on purpose.
            var item = obj.AddComponent<T>();
            item.itemType = type;
            item.FloatingTextTemplate = rig.TextTemplate;
            // No separate wrapper is built; the field points to the item's own object.
            item.wrapperItem = obj;
            return item;
        }
    }

    /// <summary>
    /// A null mission marks a type that must leave the mission counts alone. ChestKey is one of
    /// these and shows the GoldenCoin icon.
    /// </summary>
    [Theory]
    [InlineData(ItemTypes.GoldenSkull, MissionTypes.GoldenSkull, IconTypes.GoldenSkull)]
    [InlineData(ItemTypes.GoldenCoin, MissionTypes.GoldenCoin, IconTypes.GoldenCoin)]
    [InlineData(ItemTypes.HealthPotion, null, IconTypes.HealthPotion)]
    [InlineData(ItemTypes.SpeedPotion, null, IconTypes.SpeedPotion)]
    [InlineData(ItemTypes.ChestKey, null, IconTypes.GoldenCoin)]
    public void Touching_an_item_twice_credits_it_once_with_a_white_plus_one_and_its_icon(ItemTypes type, MissionTypes? mission, IconTypes icon)
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0);
        var item = MakeItem<ItemManager>(rig, type, 3);
        var key = type.ToString();
        int before = (int)UserDataManager.Instance.GetValue(key);
        int stock = rig.PotionStock(type);
        var itemAt = item.Transform.Position;
        var anim = item.GetComponent<Animator>()!;

        player.Transform.Position = new Vector3(3, 0.02f, 0);
        while (!item.isCollected) rig.Frames(1);
        // Taken when the flag is first seen set, so the removal time below is measured from the
        // collection and not from the player's move.
        float t0 = rig.Now;
        rig.Frames(1);
        // Leaving and coming back gives the trigger a second entry while the item still exists.
        // The whole trip has to fit in before the item is removed, about 0.3 s after t0.
        player.Transform.Position = new Vector3(0, 0.02f, 0);
        rig.Frames(2);
        player.Transform.Position = new Vector3(3, 0.02f, 0);
        rig.Frames(2);

        Assert.True(item.isCollected);
        Assert.Equal(before + 1, (int)UserDataManager.Instance.GetValue(key));
        // A potion also joins the running level's stock; nothing else does.
        bool potion = type is ItemTypes.SpeedPotion or ItemTypes.HealthPotion or ItemTypes.AttackPotion;
        Assert.Equal(stock + (potion ? 1 : 0), rig.PotionStock(type));
        // Checking all four counts also catches a credit to the wrong mission. With a null mission
        // the pattern does not match, so each count must be 0.
        for (int m = 0; m < 4; m++)
            Assert.Equal(mission is { } mt && (int)mt == m ? 1 : 0, rig.Missions.currentMissions[m]);
        Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "coin"));
        Assert.True(anim.IsTriggerSet("Disappeared"));
        var text = Assert.Single(rig.Texts);
        Assert.Equal("+1", text.textValue!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(new Color(1, 1, 1, 1), text.textValue!.GetComponent<TextMesh>()!.Color);
        Assert.Equal(icon, text.iconType);
        // The text stands one unit to the right of the item and one above it, at z = 1: an item at
        // (3, 0.5) gives (4, 1.5, 1).
        Assert.Equal(new Vector3(itemAt.X + 1, itemAt.Y + 1, 1), text.Transform.Position);

        // The two checks bracket the removal: the item is still there at 0.28 s and gone at 0.32
        // s.
        rig.RunUntil(t0, 0.28f);
        Assert.True(item.IsAlive);
        rig.RunUntil(t0, 0.32f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void Without_a_floating_text_template_the_item_is_still_credited_and_removed()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0);
        var item = MakeItem<ItemManager>(rig, ItemTypes.GoldenSkull, 3);
        // Cleared after MakeItem has filled it and before the touch, so credit and removal must
        // not depend on a text being created.
        item.FloatingTextTemplate = null;
        player.Transform.Position = new Vector3(3, 0.02f, 0);
        rig.Frames(30);
        Assert.Empty(rig.Texts);
        Assert.Equal(1, rig.Missions.currentMissions[(int)MissionTypes.GoldenSkull]);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void Something_tagged_player_without_a_player_is_ignored()
    {
        using var rig = new HazardRig();
        var item = MakeItem<ItemManager>(rig, ItemTypes.GoldenSkull, 0);
        var fake = rig.World.CreateObject("Fake");
        fake.Tag = "Player";
        // The handler is called directly, so no overlap is needed. The tag is right and only the
        // Player component is missing.
        item.OnTriggerEnter(fake.AddComponent<BoxCollider>());
        Assert.False(item.isCollected);
    }

    [Fact]
    public void A_coin_is_collected_by_its_circle_without_a_contact_and_logs_each_frame_something_is_inside()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0);
        // It names another item, yet through the circle it counts as a coin.
        var coin = MakeItem<GoldenCoin>(rig, ItemTypes.GoldenSkull, 5);
        // With the box off, the circle of radius 1.5 around x = 5 is the only way to be found. The
        // player at 0 is out of its reach, at 4 inside it.
        coin.GetComponent<BoxCollider>()!.Enabled = false;
        coin.collectiblePoint = coin.Transform;
        coin.collectibleRange = 1.5f;
        coin.layers = rig.Mask("Player");
        int skulls = (int)UserDataManager.Instance.GetValue("GoldenSkull");
        rig.Frames(5);
        Assert.False(coin.isCollected);
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.StartsWith("player enter: "));

        player.Transform.Position = new Vector3(4, 0.02f, 0);
        rig.Frames(1);
        Assert.True(coin.isCollected);
        Assert.Equal(1, rig.Missions.currentMissions[(int)MissionTypes.GoldenCoin]);
        Assert.Equal(0, rig.Missions.currentMissions[(int)MissionTypes.GoldenSkull]);
        // The two records go by different keys: the mission count uses GoldenCoin, while the
        // stored total follows itemType, here GoldenSkull.
        Assert.Equal(skulls + 1, (int)UserDataManager.Instance.GetValue("GoldenSkull"));
        // One frame has already run, so nine more make ten log lines. The circle is still checked
        // after the collection, yet the single text shows that the credit is not repeated.
        rig.Frames(9);
        Assert.Equal(10, rig.World.Log.Lines.Count(l => l == "player enter: 1"));
        Assert.Single(rig.Texts);
    }

    [Fact]
    public void An_item_collector_removes_collectibles_without_credit()
    {
        using var rig = new HazardRig();
        var item = MakeItem<ItemManager>(rig, ItemTypes.GoldenCoin, 0);
        item.SceneObject.Tag = "CollectibleItem";
        var other = MakeItem<ItemManager>(rig, ItemTypes.GoldenCoin, 0.2f);
        using (rig.World.BeginConstruction())
        {
            var sink = rig.World.CreateObject("Collector");
            sink.Transform.Position = new Vector3(0, 0.5f, 0);
            var box = sink.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The box spans x from -1 to 1 and so covers both items; only the CollectibleItem tag
            // tells them apart.
            box.Size = new Vector2(2, 2);
            sink.AddComponent<ItemCollector>();
        }
        rig.Frames(2);
        Assert.False(item.SceneObject.IsAlive);
        Assert.True(other.SceneObject.IsAlive);
        Assert.Empty(rig.Texts);
        Assert.Equal(0, rig.Missions.currentMissions[(int)MissionTypes.GoldenCoin]);
    }
}
