using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The item shop: four goods for golden coins. A tap opens the buying dialog, or the not-enough
/// dialog when the coins do not cover the price; the purchase itself happens when the buying
/// dialog's confirm slide is over (<see cref="BuyItem"/>).
/// </summary>
public class ItemBuyingManager : Behaviour
{
    /// <summary>Floating texts appear this far right of the manager's object.</summary>
    public const float FloatingTextOffsetX = 5.0f;

    /// <summary>Health, speed and attack potion, golden skull.</summary>
    public Button?[] btns = Array.Empty<Button?>();
    public SceneObject? goldenCoin;
    public SceneObject? goldenSkull;
    public SceneObject? notEnoughPopup;
    public SceneObject? buyingPopup;
    public AudioClip? touchBtn;
    public PlayerBuyingManager? playerBuying;
    public SceneObject? FloatingTextTemplate;
    public Label? goldenSkullValue;
    public int currentCoins;
    public int itemPrice;

    public override void Start()
    {
        goldenSkullValue = goldenSkull?.GetComponent<Label>();
        AddEvents();
        currentCoins = (int)UserDataManager.Instance.GetValue(nameof(ItemTypes.GoldenCoin));
    }

    public void AddEvents()
    {
        Listen(0, ItemTypes.HealthPotion, Price.HealthPostion);
        Listen(1, ItemTypes.SpeedPotion, Price.SpeedPotion);
        Listen(2, ItemTypes.AttackPotion, Price.AttackPotion);
        Listen(3, ItemTypes.GoldenSkull, Price.GoldenSkull);
    }

    private void Listen(int index, ItemTypes type, int price)
    {
        if (index < btns.Length && btns[index] is { } button) button.onClick.AddListener(() => BtnOnClick(type, price));
    }

    /// <summary>A tap on a good: the coins are tested now, not again at confirmation.</summary>
    public void BtnOnClick(ItemTypes iType, int price)
    {
        ShopResources.PlayOnEffects(touchBtn);
        itemPrice = price;
        if (currentCoins < price) notEnoughPopup?.GetComponent<UITweenNotEnough>()?.ShowPopUp(ItemTypes.GoldenCoin);
        else buyingPopup?.GetComponent<UITweenBuying>()?.ShowPopUp(iType, SceneObject);
        currentCoins = (int)UserDataManager.Instance.GetValue(nameof(ItemTypes.GoldenCoin));
    }

    /// <summary>The confirmed purchase: one more of the good, the price off the coins, saved at once.</summary>
    public void BuyItem(ItemTypes type)
    {
        var store = UserDataManager.Instance;
        var name = EnumNames.NameOf(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "not an item type");
        store.UpdateValueInt(name, 1, UpdateTypes.Increase);
        goldenCoin?.GetComponent<CurrencyManager>()?.UpdateCurrency(itemPrice, UpdateTypes.Decrease);
        store.SaveUserData();
        if (type == ItemTypes.GoldenSkull)
        {
            ShopResources.RaiseByOne(goldenSkullValue);
            playerBuying?.GetCurrentSkulls();
        }
        else InventoryManager.Instance?.UpdateQuantity(type);
        ShowFloatingText("+1", Color.White, EnumNames.TryParse(name, out IconTypes icon) ? icon : IconTypes.NoIcon);
        currentCoins -= itemPrice;
    }

    public void ShowFloatingText(string text, Color color, IconTypes iType) =>
        FloatingText.Show(World, FloatingTextTemplate, Transform.Position, FloatingTextOffsetX, text, color, iType);
}
