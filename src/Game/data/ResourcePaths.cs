/*
 * Keeps the shop's sprite paths as compile-time strings without file extensions; the compiler
 * can't check them against the resources, so a moved or renamed sprite needs its path changed here
 * too.
 */
namespace Buccaneer.Game;

/// <summary>Resource paths of the sprites the shop loads at run time.</summary>
public static class ResourcePaths
{
    public const string BtnPlay = "UI/Buttons/CommonButtons/Play_button";
    public const string BtnSelected = "UI/Buttons/CommonButtons/Select_btn";
    public const string Btn100Skull = "UI/Buttons/PriceButtons/100_Skulls";
    /// <summary>
    /// 300, 500 and 1000 equal the BaldPirate, CaptainClown and KingHuman values in Price, but
    /// nothing links them: changing a price leaves these paths as they are.
    /// </summary>
    public const string Btn300Skull = "UI/Buttons/PriceButtons/300_Skulls";
    public const string Btn500Skull = "UI/Buttons/PriceButtons/500_Skulls";
    public const string Btn1000Skull = "UI/Buttons/PriceButtons/1000_Skulls";
    public const string NotEnoughCoin = "UI/Popup/NotEnoughCoin";
    public const string NotEnoughSkull = "UI/Popup/NotEnoughSkull";
    public const string BuyAttackPotion = "UI/Popup/BuyAttackPotion";
    public const string BuyHealthPotion = "UI/Popup/BuyHealthPotion";
    public const string BuySpeedPotion = "UI/Popup/BuySpeedPotion";
    /// <summary>
    /// Skulls are currency for characters, yet are themselves priced in coins (Price.GoldenSkull,
    /// 200).
    /// </summary>
    public const string BuySkull = "UI/Popup/BuySkull";
    public const string BuyBaldPirate = "UI/Popup/BuyBaldPirate";
    public const string BuyCaptainClown = "UI/Popup/BuyCaptainClown";
    public const string BuyKingHuman = "UI/Popup/BuyKingHuman";
}
