/*
 * Exercises the goods side of the shop: tap a good, let the dialog slide in, confirm or close it,
 * then compare the store, labels, log and sounds. Confirming buys nothing until the dialog has
 * slid out, so frames must run before the result is read. Goods 0 to 3 are the health, speed and
 * attack potions at 50, 100 and 150 coins and a skull at 200. A new game starts with 1000 coins,
 * 250 skulls and 5 of each potion. The last class takes the same path with keys instead of clicks.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Shop;

public class ItemShopTests
{
    /// <summary>
    /// The store holds plain objects, and this cast only unboxes an int; a number stored as another
    /// type makes the test throw.
    /// </summary>
    private static int Int(string key) => (int)ShopRig.Store[key];

    [Fact]
    public void A_health_potion_in_a_new_game_leaves_950_coins_6_potions_a_save_and_a_floating_plus_one()
    {
        using var rig = new ShopRig();
        Assert.Equal("1000", rig.Balance(ItemTypes.GoldenCoin).currencyText!.text);
        Assert.Equal("5", rig.Inventory.healthQuantity!.text);

        ShopRig.Tap(rig.Good(0));
        rig.Settle();
        Assert.True(rig.Buying.SceneObject.ActiveSelf);
        // An open dialog comes to rest at the origin.
        Assert.Equal(Vector3.Zero, rig.Buying.dialogImage!.Transform.LocalPosition);
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Confirm"));
        // Until the slide-out is over nothing is bought.
        Assert.Equal(1000, Int("GoldenCoin"));
        rig.Settle();

        Assert.False(rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(950, Int("GoldenCoin"));
        Assert.Equal(6, Int("HealthPotion"));
        Assert.Equal("950", rig.Balance(ItemTypes.GoldenCoin).currencyText!.text);
        Assert.Equal("6", rig.Inventory.healthQuantity!.text);
        Assert.Equal("5", rig.Inventory.speedQuantity!.text);
        // The item manager keeps its own coin count beside the store, and it has to follow the
        // purchase as well.
        Assert.Equal(950, rig.Items.currentCoins);

        // Saved: a restart reads the purchase back.
        var saved = FileManager.LoadUserData();
        Assert.Equal(950, saved["GoldenCoin"]);
        Assert.Equal(6, saved["HealthPotion"]);

        var text = rig.World.FindAll<FloatingText>().Single();
        Assert.Equal("+1", text.textValue!.GetComponent<TextMesh>()!.text);
        Assert.Equal(IconTypes.HealthPotion, text.iconType);
        // The label has been rising since it appeared, so X is checked closely while Y only gets a
        // lower limit.
        var start = text.Transform.Position;
        var shop = rig.Items.Transform.Position;
        Assert.InRange(start.X - shop.X, 4.99f, 5.01f);
        Assert.True(start.Y > shop.Y + 0.99f, "the label stands a unit above the shop, then rises");
        // The single child under the first child is the potion icon.
        Assert.Equal(1, text.SceneObject.Transform.GetChild(0).ChildCount);
        Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "sounds/buy"));
    }

    /// <summary>
    /// The health potion costs 50, so these rows sit on either side of the limit: 50 buys and
    /// leaves 0, 49 is refused.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void The_coins_must_cover_the_price(int coins, bool buys)
    {
        using var rig = new ShopRig(d => d["GoldenCoin"] = coins);
        ShopRig.Tap(rig.Good(0));
        rig.Settle();
        Assert.Equal(buys, rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(!buys, rig.NotEnough.SceneObject.ActiveSelf);
        if (!buys)
        {
            Assert.Equal(ResourcePaths.NotEnoughCoin, rig.NotEnough.dialogImage!.GetComponent<Image>()!.sprite!.Name);
            Assert.Equal(Vector3.Zero, rig.NotEnough.dialogImage.Transform.LocalPosition);
            Assert.Equal(1, rig.Audio.Played.Count(p => p.Clip == "sounds/denied"));
            ShopRig.Tap(rig.DialogButton(rig.NotEnough.SceneObject, "Close"));
            rig.Settle();
            Assert.False(rig.NotEnough.SceneObject.ActiveSelf);
            // A closed dialog is parked 260 above its resting place, ready to slide in again.
            Assert.Equal(new Vector3(0, 260, 0), rig.NotEnough.dialogImage.Transform.LocalPosition);
            Assert.Equal(49, Int("GoldenCoin"));
            Assert.Equal(5, Int("HealthPotion"));
            return;
        }
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Confirm"));
        rig.Settle();
        Assert.Equal(0, Int("GoldenCoin"));
        Assert.Equal(6, Int("HealthPotion"));
    }

    [Fact]
    public void A_skull_costs_200_coins_adds_one_skull_and_the_pirate_shop_rereads_its_skulls()
    {
        using var rig = new ShopRig();
        ShopRig.Tap(rig.Good(3));
        rig.Settle();
        Assert.Equal(ResourcePaths.BuySkull, rig.Buying.dialogImage!.GetComponent<Image>()!.sprite!.Name);
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Confirm"));
        rig.Settle();

        Assert.Equal(800, Int("GoldenCoin"));
        Assert.Equal(251, Int("GoldenSkull"));
        Assert.Equal("251", rig.Balance(ItemTypes.GoldenSkull).currencyText!.text);
        // The pirate manager holds its own skull count, so a skull bought here has to reach it, or
        // it would go on judging prices by 250.
        Assert.Equal(251, rig.Pirates.currentSkulls);
        // A skull is not an inventory item, so the three potion counts stay at 5.
        Assert.Equal(new[] { "5", "5", "5" }, new[] { rig.Inventory.healthQuantity!.text, rig.Inventory.speedQuantity!.text, rig.Inventory.attackQuantity!.text });
        Assert.Equal(IconTypes.GoldenSkull, rig.World.FindAll<FloatingText>().Single().iconType);
    }

    [Fact]
    public void Each_purchase_logs_Decrease_and_its_price_and_a_double_confirm_buys_once()
    {
        using var rig = new ShopRig();
        // Both purchases share one rig, so their prices add up: 1000 - 100 - 150 = 750.
        foreach (var (good, price) in new[] { (1, 100), (2, 150) })
        {
            ShopRig.Tap(rig.Good(good));
            rig.Settle();
            var confirm = rig.DialogButton(rig.Buying.SceneObject, "Confirm");
            ShopRig.Tap(confirm);
            // The second click lands before any frame has run, while the first confirmation is
            // still waiting for the slide-out. It must not add another purchase, which would show
            // as a second Decrease line.
            ShopRig.Tap(confirm);
            rig.Settle();
            Assert.Equal(1, rig.World.Log.Lines.Count(l => l == "Decrease " + price));
        }
        Assert.Equal(750, Int("GoldenCoin"));
        Assert.Equal(6, Int("SpeedPotion"));
        Assert.Equal(6, Int("AttackPotion"));
        Assert.Equal("6", rig.Inventory.attackQuantity!.text);
    }

    [Fact]
    public void Closing_the_buying_dialog_changes_nothing()
    {
        using var rig = new ShopRig();
        ShopRig.Tap(rig.Good(2));
        rig.Settle();
        // Counted after the opening tap, so the difference below belongs to the Close button
        // alone.
        int touches = rig.TouchSounds;
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Close"));
        rig.Settle();
        Assert.Equal(touches + 1, rig.TouchSounds);
        Assert.False(rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(1000, Int("GoldenCoin"));
        Assert.Equal(5, Int("AttackPotion"));
        Assert.Empty(rig.World.FindAll<FloatingText>());
        // The prefix matches a purchase at any price.
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.StartsWith("Decrease "));
    }

    [Theory]
    [InlineData(0, ItemTypes.HealthPotion, ResourcePaths.BuyHealthPotion)]
    [InlineData(1, ItemTypes.SpeedPotion, ResourcePaths.BuySpeedPotion)]
    [InlineData(2, ItemTypes.AttackPotion, ResourcePaths.BuyAttackPotion)]
    [InlineData(3, ItemTypes.GoldenSkull, ResourcePaths.BuySkull)]
    public void The_buying_dialog_shows_the_picture_of_the_tapped_good(int good, ItemTypes type, string path)
    {
        using var rig = new ShopRig();
        ShopRig.Tap(rig.Good(good));
        // No frames are run after the tap: the sound, item type and picture are all in place
        // before the dialog slides in.
        Assert.Equal(1, rig.TouchSounds);
        Assert.Equal(type, rig.Buying.itemType);
        // Goods and pirates share this dialog, so it has to remember which manager's object opened
        // it.
        Assert.Same(rig.Items.SceneObject, rig.Buying.itemManager);
        var picture = rig.Buying.dialogImage!.GetComponent<Image>()!.sprite!;
        Assert.Equal(path, picture.Name);
        // The file is the resource path under the resources folder, with the platform's separators
        // and .png added.
        Assert.EndsWith(Path.Combine("resources", path.Replace('/', Path.DirectorySeparatorChar)) + ".png", picture.Texture.Path);
    }

    [Fact]
    public void The_dialog_pictures_load_from_their_resource_paths_by_item_type()
    {
        using var rig = new ShopRig();
        // Position matters here, as the item type selects the entry. The first two entries hold
        // the same picture, so the list has eight entries but seven different pictures.
        var names = rig.Buying.dialogVarians.Select(s => s!.Name).ToArray();
        Assert.Equal(new[]
        {
            "UI/Popup/BuyBaldPirate", "UI/Popup/BuyBaldPirate", "UI/Popup/BuyCaptainClown", "UI/Popup/BuyKingHuman",
            "UI/Popup/BuySkull", "UI/Popup/BuyHealthPotion", "UI/Popup/BuySpeedPotion", "UI/Popup/BuyAttackPotion",
        }, names);
        Assert.Equal(new[] { "UI/Popup/NotEnoughCoin", "UI/Popup/NotEnoughSkull" }, rig.NotEnough.dialogVarians.Select(s => s!.Name));
    }
}

public class ShopKeyboardTests
{
    /// <summary>
    /// Queues the key going down and up together and runs one frame to process both, so no key
    /// stays held for the next press.
    /// </summary>
    private static void Press(ShopRig rig, Key key)
    {
        rig.World.Input.QueueKey(key, true);
        rig.World.Input.QueueKey(key, false);
        rig.Frames(1);
    }

    [Fact]
    public void The_keyboard_alone_buys_a_potion_and_escape_closes_the_not_enough_dialog()
    {
        // Starting with no speed potions makes the label read 1 after a single purchase.
        using var rig = new ShopRig(d => d["SpeedPotion"] = 0);
        rig.Frames(40); // the scene's fade-in covers the buttons until it is over
        Press(rig, Key.Right); // the focus starts, unseen, on the first good: the first arrow moves it on
        Assert.True(rig.Good(1).IsFocused);
        // The focus is on good 1, the speed potion, so Enter opens its dialog at 100 coins.
        Press(rig, Key.Enter);
        rig.Settle();
        // The dialog slid in from above the screen, so the focus comes back with the next arrow,
        // on the dialog's confirm control.
        Press(rig, Key.Down);
        Assert.True(rig.DialogButton(rig.Buying.SceneObject, "Confirm").IsFocused);
        Press(rig, Key.Enter);
        rig.Settle();
        Assert.Equal(900, (int)ShopRig.Store["GoldenCoin"]);
        Assert.Equal("1", rig.Inventory.speedQuantity!.text);

        // The store is a plain dictionary that notifies nobody, so the pirate manager is told to
        // read its skulls again before the tap.
        ShopRig.Store["GoldenSkull"] = 0;
        rig.Pirates.GetCurrentSkulls();
        ShopRig.Tap(rig.Pirate(1));
        rig.Settle();
        Assert.True(rig.NotEnough.SceneObject.ActiveSelf);
        Press(rig, Key.Escape);
        rig.Settle();
        Assert.False(rig.NotEnough.SceneObject.ActiveSelf);
    }
}
