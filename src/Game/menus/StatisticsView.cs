using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The statistics screen: what the two save files hold, read once when the screen opens. Every
/// label is optional, so a screen can show only part of it.
/// </summary>
public class StatisticsView : Behaviour
{
    public static readonly Color Unearned = new(0.16f, 0.14f, 0.22f, 1f);

    public Label? totalStars;
    public Label? levelsWon;
    public Label? levelsOpen;
    public Label? goldenCoins;
    public Label? goldenSkulls;
    public Label? healthPotions;
    public Label? speedPotions;
    public Label? attackPotions;
    public Label? piratesOwned;
    /// <summary>One picture per character in <see cref="PlayerTypes"/> order; those not owned are drawn dark.</summary>
    public Image?[] pirateImages = Array.Empty<Image?>();
    /// <summary>Three star images per level, Level1 first; earned ones are white, the others dark.</summary>
    public Image?[] levelStars = Array.Empty<Image?>();

    public override void Awake()
    {
        var users = UserDataManager.Instance;
        var progress = GameProgressManager.Instance;
        var levels = Enum.GetValues<LevelIndex>().Select(l => progress.GetLevels().GetValueOrDefault(l.ToString())).ToArray();
        // Counted against what can be reached: the levels past the last that opens are still to come.
        var reachable = levels.Take(LevelReach.OpenableCount).ToArray();

        Set(totalStars, $"{reachable.Sum(l => l?.LevelStars ?? 0)}/{LevelReach.ReachableStars}");
        Set(levelsWon, $"{reachable.Count(l => l is { LevelStars: > 0 })}/{reachable.Length}");
        Set(levelsOpen, $"{reachable.Count(l => l is { LevelStatus: true })}/{reachable.Length}");
        Set(goldenCoins, Text(users.GetValue("GoldenCoin")));
        Set(goldenSkulls, Text(users.GetValue("GoldenSkull")));
        Set(healthPotions, Text(users.GetValue("HealthPotion")));
        Set(speedPotions, Text(users.GetValue("SpeedPotion")));
        Set(attackPotions, Text(users.GetValue("AttackPotion")));

        var owned = OwnedPirates(users.GetValue("PlayerUnlocks"));
        int characters = Enum.GetValues<PlayerTypes>().Length;
        Set(piratesOwned, $"{owned.Count}/{characters}");
        for (int i = 0; i < pirateImages.Length; i++)
            if (pirateImages[i] is { } img) img.Color = owned.Contains(i) ? Color.White : Unearned;

        for (int i = 0; i < levelStars.Length; i++)
        {
            if (levelStars[i] is not { } star) continue;
            int level = i / 3, n = i % 3;
            int earned = level < levels.Length ? levels[level]?.LevelStars ?? 0 : 0;
            star.Color = n < earned ? Color.White : Unearned;
        }
    }

    /// <summary>The characters named in "PlayerUnlocks": one decimal digit each, in order of purchase.</summary>
    public static HashSet<int> OwnedPirates(object unlocks)
    {
        var text = Convert.ToString(unlocks, CultureInfo.InvariantCulture) ?? "";
        var owned = new HashSet<int> { (int)PlayerTypes.CaptainHook };
        foreach (var ch in text)
            if (ch >= '0' && ch <= '9' && ch - '0' < Enum.GetValues<PlayerTypes>().Length) owned.Add(ch - '0');
        return owned;
    }

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
