using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>A balance label: shows one count of the user data and spends from it.</summary>
public class CurrencyManager : Behaviour
{
    /// <summary>Which count the label shows (<see cref="ItemTypes.GoldenCoin"/> or <see cref="ItemTypes.GoldenSkull"/> in the shop).</summary>
    public ItemTypes type;
    public Label? currencyText;
    /// <summary>The name of <see cref="type"/>: the user data key.</summary>
    public string itemName = "";
    public int currencyValue;

    public override void Start() => GetCurrency();

    public void GetCurrency()
    {
        currencyText = GetComponent<Label>();
        itemName = EnumNames.NameOf(type) ?? "";
        currencyValue = (int)UserDataManager.Instance.GetValue(itemName);
        Show();
    }

    /// <summary>
    /// Changes the stored count and the label by <paramref name="amount"/>: up for
    /// <see cref="UpdateTypes.Increase"/>, down for <see cref="UpdateTypes.Decrease"/>. Nothing is
    /// saved here; the shop saves after the whole purchase.
    /// </summary>
    public void UpdateCurrency(int amount, UpdateTypes updateType)
    {
        if (itemName.Length == 0) itemName = EnumNames.NameOf(type) ?? "";
        var store = UserDataManager.Instance;
        currencyValue = (int)store.GetValue(itemName);
        World.Log.Diagnostic("Decrease " + amount.ToString(CultureInfo.InvariantCulture));
        if (updateType == UpdateTypes.Increase)
        {
            currencyValue += amount;
            store.UpdateValueInt(itemName, amount, UpdateTypes.Increase);
        }
        else if (updateType == UpdateTypes.Decrease)
        {
            currencyValue -= amount;
            store.UpdateValueInt(itemName, amount, UpdateTypes.Decrease);
        }
        Show();
    }

    private void Show()
    {
        currencyText ??= GetComponent<Label>();
        if (currencyText is not null) currencyText.Text = currencyValue.ToString(CultureInfo.InvariantCulture);
    }
}
