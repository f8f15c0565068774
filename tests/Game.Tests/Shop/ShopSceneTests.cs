/*
 * Checks the shop scene as a whole and the conditions its dialogs must cope with. The first tests
 * load the real scene through ShopRig, let it run, and leave it by the top bar. The others build
 * only the dialogs in a small world, so that pictures can be missing or a dialog can start
 * inactive. There the construction scope must close before the dialogs are used.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Shop;

public class ShopSceneTests
{
    [Fact]
    public void The_shop_scene_runs_300_frames_headless_without_an_error()
    {
        // With rethrow off, the check rests on the log's error count, and a failure prints the
        // log's lines.
        using var rig = new ShopRig(rethrow: false);
        rig.Frames(300);
        Assert.True(rig.World.Log.ErrorCount == 0, string.Join("\n", rig.World.Log.Lines));
        Assert.Equal("Shop", rig.World.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Home", "Home")]
    [InlineData("Map", "Map")]
    public void The_top_bar_buttons_leave_through_the_fade(string button, string scene)
    {
        using var rig = new ShopRig();
        var b = rig.World.FindAll<Button>().Single(x => x.Name == button);
        ShopRig.Tap(b);
        // A second tap during the fade still makes its sound but must not disturb the scene
        // change.
        ShopRig.Tap(b);
        Assert.Equal(2, rig.TouchSounds);
        rig.Frames(40);
        Assert.Equal(scene, rig.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_missing_dialog_picture_is_named_in_the_log_and_the_dialog_still_opens()
    {
        var empty = Directory.CreateTempSubdirectory("buccaneer-nocontent-").FullName;
        try
        {
            // The using ends with the try block, so the world is disposed before the finally
            // deletes the folder it works in.
            using var world = new World(new WorldOptions { ContentRoot = empty, DataDirectory = empty });
            UITweenBuying dialog;
            // The scope lets dialogImage be assigned after AddComponent. Once it has closed, the
            // dialog has hidden itself and the missing pictures are in the log.
            using (world.BeginConstruction())
            {
                var root = world.CreateObject("Dialog");
                var panel = world.CreateObject("Panel", root.Transform);
                panel.AddComponent<RectTransform>();
                panel.AddComponent<Image>();
                dialog = root.AddComponent<UITweenBuying>();
                dialog.dialogImage = panel;
            }
            Assert.False(dialog.SceneObject.ActiveSelf);
            Assert.Contains(world.Log.Lines, l => l.Contains("content/resources/UI/Popup/BuySkull.png"));
            // Nothing is confirmed here, so the dialog's own object can serve as the manager
            // argument.
            dialog.ShowPopUp(ItemTypes.GoldenSkull, dialog.SceneObject);
            Assert.True(dialog.SceneObject.ActiveSelf);
            // A missing picture leaves the sprite null instead of stopping the dialog from
            // opening.
            Assert.Null(dialog.dialogImage.GetComponent<Image>()!.sprite);
        }
        finally { Directory.Delete(empty, recursive: true); }
    }

    [Fact]
    public void Dialogs_placed_inactive_in_a_scene_still_open_with_their_picture()
    {
        using var rig = new GameRig("shop-scene", rethrow: false);
        var world = rig.World;
        SceneObject Panel(SceneObject root)
        {
            var panel = world.CreateObject("Panel", root.Transform);
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Image>();
            return panel;
        }
        UITweenBuying buying;
        UITweenNotEnough notEnough;
        using (world.BeginConstruction())
        {
            var a = world.CreateObject("Buying");
            buying = a.AddComponent<UITweenBuying>();
            buying.dialogImage = Panel(a);
            // Switched off before the scope closes, so the dialog enters the world inactive and
            // ShowPopUp must supply its picture all the same.
            a.SetActive(false);
            var b = world.CreateObject("NotEnough");
            notEnough = b.AddComponent<UITweenNotEnough>();
            notEnough.dialogImage = Panel(b);
            b.SetActive(false);
        }
        buying.ShowPopUp(ItemTypes.KingHuman, buying.SceneObject);
        notEnough.ShowPopUp(ItemTypes.GoldenSkull);
        // One frame of 0.5 s is longer than the whole 0.3 s slide.
        world.Frame(0.5f);
        Assert.True(buying.SceneObject.ActiveSelf);
        Assert.True(notEnough.SceneObject.ActiveSelf);
        Assert.Equal(ResourcePaths.BuyKingHuman, buying.dialogImage!.GetComponent<Image>()!.sprite!.Name);
        Assert.Equal(ResourcePaths.NotEnoughSkull, notEnough.dialogImage!.GetComponent<Image>()!.sprite!.Name);
    }
}
