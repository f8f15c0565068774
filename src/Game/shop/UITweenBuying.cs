using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The buying dialog of both shops: shows the good or pirate offered and, once the confirm slide
/// is over, hands the purchase to the shop that opened it.
/// </summary>
public class UITweenBuying : Behaviour
{
    public SceneObject? dialogImage;
    /// <summary>The object of the shop manager that opened the dialog.</summary>
    public SceneObject? itemManager;
    /// <summary>One picture per item type 0 to 7; the first two are the same (the captain is never offered).</summary>
    public Sprite?[] dialogVarians = Array.Empty<Sprite?>();
    public ItemTypes itemType;
    public AudioClip? _touchBtn;
    /// <summary>Played when a purchase goes through.</summary>
    public AudioClip? _buySound;

    // Set by the first confirm or close: a second press during the slide-out must not buy twice.
    [NonCopied] private bool _closing;
    // A dialog placed inactive in its scene wakes up inside ShowPopUp and must not hide itself then.
    [NonCopied] private bool _opening;

    public static readonly string[] PicturePaths =
    {
        ResourcePaths.BuyBaldPirate, ResourcePaths.BuyBaldPirate, ResourcePaths.BuyCaptainClown, ResourcePaths.BuyKingHuman,
        ResourcePaths.BuySkull, ResourcePaths.BuyHealthPotion, ResourcePaths.BuySpeedPotion, ResourcePaths.BuyAttackPotion,
    };

    public override void Awake()
    {
        if (!_opening) SceneObject.SetActive(false);
        LoadPictures();
    }

    private void LoadPictures()
    {
        if (dialogVarians.Length == 0) dialogVarians = PicturePaths.Select(p => ShopResources.Load(World, p)).ToArray();
    }

    public void ShowPopUp(ItemTypes iType, SceneObject iManager)
    {
        itemManager = iManager;
        itemType = iType;
        LoadPictures();
        int index = (int)iType;
        DialogSlide.SetPicture(dialogImage, index >= 0 && index < dialogVarians.Length ? dialogVarians[index] : null);
        _closing = false;
        _opening = true;
        SceneObject.SetActive(true);
        _opening = false;
        DialogSlide.To(World, dialogImage, DialogSlide.Shown);
    }

    /// <summary>The confirm control: slides out, then buys.</summary>
    public void BuyItem()
    {
        ShopResources.PlayOnEffects(_touchBtn);
        if (_closing) return;
        _closing = true;
        DialogSlide.Out(World, dialogImage, () =>
        {
            ShopResources.PlayOnEffects(_buySound);
            if ((int)itemType > 3) itemManager?.GetComponent<ItemBuyingManager>()?.BuyItem(itemType);
            else itemManager?.GetComponent<PlayerBuyingManager>()?.BuyPlayer(itemType);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>The close control: slides out; nothing is bought.</summary>
    public void HidePopUp()
    {
        ShopResources.PlayOnEffects(_touchBtn);
        if (_closing) return;
        _closing = true;
        DialogSlide.Out(World, dialogImage, () => SceneObject.SetActive(false));
    }
}
