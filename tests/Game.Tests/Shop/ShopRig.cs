using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Shop;

/// <summary>
/// The real shop scene on the game rig: the repository's content, a fresh data folder and recorded sound.
/// The map and congratulation scenes are stand-ins, so a test can see which one was opened.
/// </summary>
internal sealed class ShopRig : GameRig
{
    public const float Dt = 1f / 60f;

    /// <param name="data">User data to start from; null keeps the defaults of a new game.</param>
    public ShopRig(Action<Dictionary<string, object>>? data = null, bool rethrow = true) : base("shop", rethrow, content: true)
    {
        // Registered builders come before the content's scene files.
        foreach (var name in new[] { "Map", "Congratulation", "Home" })
            World.Scenes.Register(name, (_, _) => { });
        // Load the store first so the test's values are the ones the shop reads.
        var store = UserDataManager.Instance;
        data?.Invoke(store.GetUserData());
        World.Scenes.LoadNow((int)SceneIndexes.CartScene);
        Frames(2);
    }

    public static string ContentFolder { get; } = FindContent();

    private static string FindContent() => TestContent.Root;

    public ItemBuyingManager Items => World.FindFirst<ItemBuyingManager>()!;
    public PlayerBuyingManager Pirates => World.FindFirst<PlayerBuyingManager>()!;
    public UITweenBuying Buying => World.FindFirst<UITweenBuying>(includeInactive: true)!;
    public UITweenNotEnough NotEnough => World.FindFirst<UITweenNotEnough>(includeInactive: true)!;
    public InventoryManager Inventory => World.FindFirst<InventoryManager>()!;

    public CurrencyManager Balance(ItemTypes type) =>
        World.FindAll<CurrencyManager>().Single(c => c.type == type);

    public static Dictionary<string, object> Store => UserDataManager.UserData;

    /// <summary>Long enough for any dialog slide (0.1 s delay + 0.2 s).</summary>
    public void Settle() => Frames(30);

    /// <summary>A click as the pointer makes it: the button's listeners and stored calls.</summary>
    public static void Tap(Button? button)
    {
        Assert.NotNull(button);
        button!.Click();
    }

    public Button Good(int i) => Items.btns[i]!;
    public Button Pirate(int i) => Pirates.btns[i]!;

    public Button DialogButton(SceneObject dialog, string name) =>
        dialog.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    public int TouchSounds => Audio.Played.Count(p => p.Clip == "sounds/touch");
}
