using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The dialog both shops open when the coins or skulls do not cover a price.</summary>
public class UITweenNotEnough : Behaviour
{
    public SceneObject? dialogImage;
    /// <summary>[0] not enough coins, [1] not enough skulls.</summary>
    public Sprite?[] dialogVarians = Array.Empty<Sprite?>();
    public AudioClip? _touchBtn;
    /// <summary>Played as the dialog opens.</summary>
    public AudioClip? _deniedSound;

    // A dialog placed inactive in its scene wakes up inside ShowPopUp and must not hide itself then.
    [NonCopied] private bool _opening;

    public override void Awake()
    {
        if (!_opening) SceneObject.SetActive(false);
        LoadPictures();
    }

    private void LoadPictures()
    {
        if (dialogVarians.Length == 0)
            dialogVarians = new[] { ShopResources.Load(World, ResourcePaths.NotEnoughCoin), ShopResources.Load(World, ResourcePaths.NotEnoughSkull) };
    }

    public void ShowPopUp(ItemTypes iType)
    {
        LoadPictures();
        int index = iType == ItemTypes.GoldenCoin ? 0 : 1;
        DialogSlide.SetPicture(dialogImage, index < dialogVarians.Length ? dialogVarians[index] : null);
        _opening = true;
        SceneObject.SetActive(true);
        _opening = false;
        ShopResources.PlayOnEffects(_deniedSound);
        DialogSlide.To(World, dialogImage, DialogSlide.Shown);
    }

    public void HidePopUp()
    {
        ShopResources.PlayOnEffects(_touchBtn);
        DialogSlide.Out(World, dialogImage, () => SceneObject.SetActive(false));
    }
}
