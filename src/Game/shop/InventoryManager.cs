using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The potion counts shown in the shop, raised as potions are bought.</summary>
public class InventoryManager : Behaviour
{
    private static readonly SingleInstance<InventoryManager> Single = new(InstancePolicy.FirstWins);

    /// <summary>The first live manager; a second one stays inert.</summary>
    public static InventoryManager? Instance => Single.Current;

    public Label? healthQuantity;
    public Label? attackQuantity;
    public Label? speedQuantity;

    public override void Awake()
    {
        Single.Claim(this);
    }

    public override void Start()
    {
        if (Instance != this) return;
        Show(healthQuantity, nameof(ItemTypes.HealthPotion));
        Show(attackQuantity, nameof(ItemTypes.AttackPotion));
        Show(speedQuantity, nameof(ItemTypes.SpeedPotion));
    }

    /// <summary>One more potion of that kind on its label; other item types have no label here.</summary>
    public void UpdateQuantity(ItemTypes iType)
    {
        var label = iType switch
        {
            ItemTypes.AttackPotion => attackQuantity,
            ItemTypes.SpeedPotion => speedQuantity,
            ItemTypes.HealthPotion => healthQuantity,
            _ => null,
        };
        ShopResources.RaiseByOne(label);
    }

    private static void Show(Label? label, string key)
    {
        if (label is not null) label.Text = ShopResources.StoredText(key);
    }
}
