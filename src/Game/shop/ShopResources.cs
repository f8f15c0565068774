using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>What the shop's behaviours share: pictures by resource path, the touch sound, stored counts as text.</summary>
internal static class ShopResources
{
    /// <summary>
    /// A picture under content/resources by its path. A missing one is logged and left empty, so
    /// the shop still works (the button or dialog is drawn as a plain rectangle).
    /// </summary>
    public static Sprite? Load(World world, string path)
    {
        if (world.ContentRoot is null) return null;
        var sprite = world.Content.LoadResourceSprite(path);
        if (sprite is null) world.Log.Error($"shop: no picture at content/resources/{path}.png");
        return sprite;
    }

    /// <summary>Plays a clip once on the sound service's effect source, when there is one.</summary>
    public static void PlayOnEffects(AudioClip? clip) => SoundManager.Instance?.PlaySound(clip);

    /// <summary>The stored value as the labels show it: its decimal text (an absent key reads "0").</summary>
    public static string StoredText(string key) =>
        Convert.ToString(UserDataManager.Instance.GetValue(key), CultureInfo.InvariantCulture) ?? "";

    /// <summary>A label showing a whole number, raised by one.</summary>
    public static void RaiseByOne(Label? label)
    {
        if (label is null) return;
        label.Text = (int.Parse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
