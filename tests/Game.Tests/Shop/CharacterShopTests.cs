/*
 * Drives the pirate side of the shop by clicking buttons and running frames, then checks the
 * button pictures, the store in memory and the saved file. PlayerUnlocks is a string with one
 * digit for each owned pirate, and CurrentPlayer is the index of the chosen one. The store is
 * static, so a test passes its starting values to the ShopRig constructor, which writes them
 * before the scene loads. Dialog slides and the scene fade take time, so frames must run before
 * their results can be seen.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Shop;

public class CharacterShopTests
{
    /// <summary>
    /// A sprite's name is its resource path, which lets the tests compare pictures with
    /// ResourcePaths.
    /// </summary>
    private static string Picture(Button b) => b.GetComponent<Image>()!.sprite!.Name;

    private static string[] Pictures(ShopRig rig) => rig.Pirates.btns.Select(b => Picture(b!)).ToArray();

    [Fact]
    public void A_new_game_shows_the_captain_to_play_and_the_others_at_their_prices()
    {
        using var rig = new ShopRig();
        Assert.Equal(new[] { ResourcePaths.BtnPlay, ResourcePaths.Btn300Skull, ResourcePaths.Btn500Skull, ResourcePaths.Btn1000Skull }, Pictures(rig));
        // The unlock pictures are ordered: entry 0 marks the chosen pirate, entry 1 one that is
        // owned but not chosen.
        Assert.Equal(new[] { ResourcePaths.BtnPlay, ResourcePaths.BtnSelected }, rig.Pirates.btnUnlocks.Select(s => s!.Name));
        Assert.Equal(ResourcePaths.Btn100Skull, rig.Pirates.btnLocks[0]!.Name);

        // 250 skulls do not buy the bald pirate (300).
        ShopRig.Tap(rig.Pirate(1));
        rig.Settle();
        Assert.True(rig.NotEnough.SceneObject.ActiveSelf);
        Assert.False(rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(ResourcePaths.NotEnoughSkull, rig.NotEnough.dialogImage!.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal("0", ShopRig.Store["PlayerUnlocks"]);
        Assert.Equal(1, rig.TouchSounds);
    }

    /// <summary>
    /// The digits need neither order nor neighbours: "021" with current 2 gives select, select,
    /// play, 1000, while "03" leaves pirates 1 and 2 at their prices.
    /// </summary>
    [Theory]
    [InlineData("0", 0, new[] { "play", "300", "500", "1000" })]
    [InlineData("021", 2, new[] { "select", "select", "play", "1000" })]
    [InlineData("03", 3, new[] { "select", "300", "500", "play" })]
    public void Owned_pirates_show_play_or_select_and_the_rest_their_price(string unlocks, int current, string[] looks)
    {
        using var rig = new ShopRig(d => { d["PlayerUnlocks"] = unlocks; d["CurrentPlayer"] = current; });
        // Turns the short words into sprite paths; anything but play and select is a price, so
        // "300" becomes UI/Buttons/PriceButtons/300_Skulls.
        var expected = looks.Select((l, i) => l switch
        {
            "play" => ResourcePaths.BtnPlay,
            "select" => ResourcePaths.BtnSelected,
            _ => $"UI/Buttons/PriceButtons/{l}_Skulls",
        });
        Assert.Equal(expected, Pictures(rig));
    }

    [Fact]
    public void Buying_the_bald_pirate_with_300_skulls_owns_chooses_pays_saves_logs_and_congratulates()
    {
        using var rig = new ShopRig(d => d["GoldenSkull"] = 300);
        ShopRig.Tap(rig.Pirate(1));
        rig.Settle();
        Assert.True(rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(ItemTypes.BaldPirate, rig.Buying.itemType);
        Assert.Equal(ResourcePaths.BuyBaldPirate, rig.Buying.dialogImage!.GetComponent<Image>()!.sprite!.Name);
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Confirm"));
        // At 60 frames a second 19 frames last about 0.317 s, so the purchase has just gone
        // through while the shop is still the active scene.
        rig.Frames(19); // the slide-out ends at 0.3 s

        Assert.Equal(0, (int)ShopRig.Store["GoldenSkull"]);
        Assert.Equal("01", ShopRig.Store["PlayerUnlocks"]);
        Assert.Equal(1, (int)ShopRig.Store["CurrentPlayer"]);
        // Pirates cost skulls only, so the new game's 1000 coins stay.
        Assert.Equal(1000, (int)ShopRig.Store["GoldenCoin"]);
        Assert.Equal("0", rig.Balance(ItemTypes.GoldenSkull).currencyText!.text);
        Assert.Contains("Buy player: 1", rig.World.Log.Lines);
        Assert.Contains("Decrease 300", rig.World.Log.Lines);
        Assert.Equal(0, rig.Pirates.currentSkulls);
        // Reads the file back, so these checks cover the disk and not just the store in memory.
        var saved = FileManager.LoadUserData();
        Assert.Equal("01", saved["PlayerUnlocks"]);
        Assert.Equal(1, saved["CurrentPlayer"]);
        Assert.Equal(0, saved["GoldenSkull"]);

        // The fade runs, then the congratulation scene.
        Assert.Equal("Shop", rig.World.Scenes.ActiveScene.Name);
        rig.Frames(40);
        Assert.Equal("Congratulation", rig.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Exactly_the_price_in_skulls_buys_and_one_short_does_not()
    {
        using var rig = new ShopRig(d => d["GoldenSkull"] = 500);
        // The same 500 skulls fall short of pirate 3 at 1000 and then exactly cover pirate 2 at
        // 500.
        ShopRig.Tap(rig.Pirate(3));
        rig.Settle();
        Assert.True(rig.NotEnough.SceneObject.ActiveSelf);
        ShopRig.Tap(rig.DialogButton(rig.NotEnough.SceneObject, "Close"));
        rig.Settle();
        ShopRig.Tap(rig.Pirate(2));
        rig.Settle();
        Assert.True(rig.Buying.SceneObject.ActiveSelf);
        Assert.Equal(ResourcePaths.BuyCaptainClown, rig.Buying.dialogImage!.GetComponent<Image>()!.sprite!.Name);
        ShopRig.Tap(rig.DialogButton(rig.Buying.SceneObject, "Confirm"));
        rig.Settle();
        // The bought index is appended to the string, so pirate 2 can be owned without pirate 1.
        Assert.Equal("02", ShopRig.Store["PlayerUnlocks"]);
        Assert.Equal(0, (int)ShopRig.Store["GoldenSkull"]);
    }

    [Fact]
    public void Choosing_an_owned_pirate_swaps_the_pictures_and_saves_without_leaving()
    {
        using var rig = new ShopRig(d => d["PlayerUnlocks"] = "02");
        // No frames are run here: choosing an owned pirate opens no dialog and takes effect within
        // the click.
        ShopRig.Tap(rig.Pirate(2));
        Assert.Equal(new[] { ResourcePaths.BtnSelected, ResourcePaths.Btn300Skull, ResourcePaths.BtnPlay, ResourcePaths.Btn1000Skull }, Pictures(rig));
        Assert.Equal(2, rig.Pirates.currentPlayer);
        Assert.Equal(2, (int)ShopRig.Store["CurrentPlayer"]);
        Assert.Equal(2, FileManager.LoadUserData()["CurrentPlayer"]);
        ShopRig.Tap(rig.Pirate(0));
        Assert.Equal(new[] { ResourcePaths.BtnPlay, ResourcePaths.Btn300Skull, ResourcePaths.BtnSelected, ResourcePaths.Btn1000Skull }, Pictures(rig));
        Assert.Equal(0, FileManager.LoadUserData()["CurrentPlayer"]);
        // A scene change is over within 40 frames in the other tests, so 60 would reveal an
        // unwanted one.
        rig.Frames(60);
        Assert.Equal("Shop", rig.World.Scenes.ActiveScene.Name);
        Assert.False(rig.Buying.SceneObject.ActiveSelf);
        Assert.False(rig.NotEnough.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_chosen_pirate_opens_the_map_once_and_then_owned_pirates_do_nothing()
    {
        using var rig = new ShopRig(d => d["PlayerUnlocks"] = "01");
        // Taken after the rig has loaded the shop, so the map must account for the single extra
        // load at the end.
        int loads = rig.World.Scenes.LoadCount;
        // The captain is the current pirate by default, so this tap means play and raises
        // isNavigation at once.
        ShopRig.Tap(rig.Pirate(0));
        Assert.True(rig.Pirates.isNavigation);
        // While the shop is being left, these taps neither load again nor change the choice, yet
        // each still makes the touch sound.
        ShopRig.Tap(rig.Pirate(0));
        ShopRig.Tap(rig.Pirate(1));
        Assert.Equal(0, (int)ShopRig.Store["CurrentPlayer"]);
        Assert.Equal(ResourcePaths.BtnSelected, Picture(rig.Pirate(1)));
        Assert.Equal(3, rig.TouchSounds);
        // A pirate not owned still opens its dialog.
        ShopRig.Tap(rig.Pirate(3));
        Assert.True(rig.NotEnough.SceneObject.ActiveSelf);
        rig.Frames(40);
        Assert.Equal("Map", rig.World.Scenes.ActiveScene.Name);
        Assert.Equal(loads + 1, rig.World.Scenes.LoadCount);
    }
}
