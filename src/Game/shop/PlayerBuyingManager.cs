using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The character shop: one button per pirate. A pirate not owned is bought with golden skulls
/// (through the buying dialog); an owned one is chosen; tapping the chosen one leaves for the map.
/// The owned pirates are the digits of "PlayerUnlocks", the chosen one is "CurrentPlayer".
/// </summary>
public class PlayerBuyingManager : Behaviour
{
    public const int PlayPicture = 0;
    public const int SelectPicture = 1;

    /// <summary>CaptainHook, BaldPirate, CaptainClown, KingHuman.</summary>
    public Button?[] btns = Array.Empty<Button?>();
    public SceneObject? sceneTransition;
    public SceneObject? goldenSkull;
    public SceneObject? notEnoughPopup;
    public SceneObject? buyingPopup;
    /// <summary>Price pictures in character order.</summary>
    public Sprite?[] btnLocks = Array.Empty<Sprite?>();
    /// <summary>[0] play (the chosen pirate), [1] select (owned, not chosen).</summary>
    public Sprite?[] btnUnlocks = Array.Empty<Sprite?>();
    public int currentPlayer;
    public string playerUnlocks = "";
    public int currentSkulls;
    public int itemPrice;
    /// <summary>Set by the tap that leaves for the map; later taps on owned pirates do nothing.</summary>
    public bool isNavigation;
    public AudioClip? _touchBtn;

    public static readonly string[] LockPaths =
        { ResourcePaths.Btn100Skull, ResourcePaths.Btn300Skull, ResourcePaths.Btn500Skull, ResourcePaths.Btn1000Skull };

    public override void Start()
    {
        GetSprites();
        AddEvents();
        var store = UserDataManager.Instance;
        playerUnlocks = ShopResources.StoredText("PlayerUnlocks");
        currentPlayer = (int)store.GetValue("CurrentPlayer");
        currentSkulls = (int)store.GetValue(nameof(ItemTypes.GoldenSkull));
        for (int i = 0; i < btns.Length; i++)
        {
            if (isPlayerUnlock(i)) SetPicture(i, btnUnlocks[i == currentPlayer ? PlayPicture : SelectPicture]);
            else SetPicture(i, i < btnLocks.Length ? btnLocks[i] : null);
        }
    }

    public void GetSprites()
    {
        btnUnlocks = new[] { ShopResources.Load(World, ResourcePaths.BtnPlay), ShopResources.Load(World, ResourcePaths.BtnSelected) };
        btnLocks = LockPaths.Select(p => ShopResources.Load(World, p)).ToArray();
    }

    public void AddEvents()
    {
        Listen(0, ItemTypes.CaptainHook, Price.CaptainHook);
        Listen(1, ItemTypes.BaldPirate, Price.BaldPirate);
        Listen(2, ItemTypes.CaptainClown, Price.CaptainClown);
        Listen(3, ItemTypes.KingHuman, Price.KingHuman);
    }

    private void Listen(int index, ItemTypes type, int price)
    {
        if (index < btns.Length && btns[index] is { } button) button.onClick.AddListener(() => BtnOnClick(type, price));
    }

    public void BtnOnClick(ItemTypes iType, int price)
    {
        ShopResources.PlayOnEffects(_touchBtn);
        itemPrice = price;
        int index = (int)iType;
        if (!isPlayerUnlock(index))
        {
            // The skulls are tested now, not again at confirmation.
            if (currentSkulls < price) notEnoughPopup?.GetComponent<UITweenNotEnough>()?.ShowPopUp(ItemTypes.GoldenSkull);
            else buyingPopup?.GetComponent<UITweenBuying>()?.ShowPopUp(iType, SceneObject);
            return;
        }
        if (isNavigation) return;
        if (index == currentPlayer)
        {
            isNavigation = true;
            OpenScene(sceneTransition?.GetComponent<SceneTransitionManager>(), 1);
            return;
        }
        SetPicture(index, btnUnlocks[PlayPicture]);
        SetPicture(currentPlayer, btnUnlocks[SelectPicture]);
        currentPlayer = index;
        var store = UserDataManager.Instance;
        store.UpdateValueInt("CurrentPlayer", index, UpdateTypes.Equal);
        store.SaveUserData();
    }

    /// <summary>The confirmed purchase: owned, chosen at once, paid, saved; then the congratulation scene.</summary>
    public void BuyPlayer(ItemTypes iType)
    {
        int index = (int)iType;
        var digit = index.ToString(CultureInfo.InvariantCulture);
        var store = UserDataManager.Instance;
        // The copy follows the store, so a second purchase during the fade cannot drop this one.
        playerUnlocks += digit;
        store.UpdateValueString("PlayerUnlocks", playerUnlocks);
        store.UpdateValueInt("CurrentPlayer", index, UpdateTypes.Equal);
        goldenSkull?.GetComponent<CurrencyManager>()?.UpdateCurrency(itemPrice, UpdateTypes.Decrease);
        World.Log.Diagnostic("Buy player: " + digit);
        store.SaveUserData();
        currentSkulls = (int)store.GetValue(nameof(ItemTypes.GoldenSkull));
        OpenScene(SceneTransitionManager.Instance, 4);
    }

    /// <summary>True when "PlayerUnlocks" (as read before the first frame) holds the pirate's digit.</summary>
    public bool isPlayerUnlock(int index) => playerUnlocks.Contains(index.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void GetCurrentSkulls() => currentSkulls = (int)UserDataManager.Instance.GetValue(nameof(ItemTypes.GoldenSkull));

    private void SetPicture(int index, Sprite? picture)
    {
        if (index < 0 || index >= btns.Length) return;
        var image = btns[index]?.GetComponent<Image>();
        if (image is not null) image.sprite = picture;
    }

    private void OpenScene(SceneTransitionManager? transition, int sceneIndex)
    {
        // Without a fade in the scene, change scene at once.
        if (transition is not null && transition.IsAlive) transition.OpenScene(sceneIndex);
        else World.Scenes.LoadScene(sceneIndex);
    }
}
