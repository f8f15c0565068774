using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Counts the running level's four missions (chests opened, enemies killed, skulls and coins
/// collected), shows them on the heads-up display and rates the run with 1 to 3 stars from the
/// first three. The level is the one named by "CurrentLevel" when the scene starts, so a replay
/// counts for the same level. Chests, enemies and skulls stop at their targets; coins have none.
/// </summary>
public class MissionManager : Behaviour
{
    private static readonly SingleInstance<MissionManager> Single = new(InstancePolicy.LatestWins);

    /// <summary>Chests, enemies, skulls, coins, indexed by <see cref="MissionTypes"/>.</summary>
    public Label?[] displays = new Label?[4];
    public int[] currentMissions = new int[4];
    public int[] targetMissions = new int[3];
    public int currentMissionValue;
    public int targetMissionValue;
    public int totalPoints;
    public int currentPoints;
    public int currentLevelIndex;
    public string levelName = "";

    /// <summary>The tracker of the running level; the latest one made wins. Empty once destroyed.</summary>
    public static MissionManager? Instance => Single.Current;

    public override void Awake()
    {
        Single.Claim(this);
        var stored = UserDataManager.Instance.GetValue("CurrentLevel");
        currentLevelIndex = stored is int n ? n : 0;
        levelName = EnumNames.NameOf<LevelIndex>(currentLevelIndex) ?? "";
        if (levelName.Length == 0)
        {
            // No targets for this number: count against zeros and record nothing at the end.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "MissionManager: level {0} has no mission targets", currentLevelIndex));
            targetMissions = new int[3];
        }
        else
        {
            var targets = LevelDefinition.GetMissions((LevelIndex)currentLevelIndex);
            targetMissions = new[] { targets.Chest, targets.Enemy, targets.Skull };
        }
        SetDisplay(0, Fraction(0, targetMissions[0]));
        SetDisplay(1, Fraction(0, targetMissions[1]));
        SetDisplay(2, Fraction(0, targetMissions[2]));
        SetDisplay(3, "0");
        totalPoints = targetMissions[0] + targetMissions[1] + targetMissions[2];
    }

    /// <summary>One more of a mission: a chest opened, an enemy killed, a skull or a coin collected.</summary>
    public void UpdateMission(MissionTypes mType)
    {
        int i = (int)mType;
        currentMissions[i]++;
        currentMissionValue = currentMissions[i];
        if (mType == MissionTypes.GoldenCoin)
        {
            SetDisplay(3, NumberTexts.Of(currentMissionValue));
            return;
        }
        targetMissionValue = targetMissions[i];
        if (currentMissionValue > targetMissionValue)
        {
            currentMissionValue = targetMissionValue;
            currentMissions[i] = targetMissionValue;
        }
        SetDisplay(i, Fraction(currentMissionValue, targetMissionValue));
    }

    /// <summary>One of <see cref="GetMissionStatus"/>'s texts, from those made with the level.</summary>
    public string StatusText(int index) => index < 3 ? Fraction(currentMissions[index], targetMissions[index]) : NumberTexts.Of(currentMissions[3]);

    /// <summary>The coins of the run as a gain ("+12").</summary>
    public string CoinGainText => NumberTexts.WithPlus(currentMissions[3]);

    /// <summary>Chests, enemies and skulls as "count/target", then the bare coin count.</summary>
    public string[] GetMissionStatus() => new[] { StatusText(0), StatusText(1), StatusText(2), StatusText(3) };

    /// <summary>3 with every target met, 1 below half of the points (rounded down), 2 between.</summary>
    public int GetMissionStars()
    {
        currentPoints = currentMissions[0] + currentMissions[1] + currentMissions[2];
        if (currentPoints == totalPoints) return 3;
        if (currentPoints < totalPoints / 2) return 1;
        return 2;
    }

    /// <summary>Replaces the level's progress entry with this run, better or worse; saving is the victory's job.</summary>
    public void SaveMissionStatus()
    {
        int stars = GetMissionStars();
        if (levelName.Length == 0) return;
        var mission = new Mission
        {
            Chest = currentMissions[0],
            Enemy = currentMissions[1],
            Skull = currentMissions[2],
            Coin = currentMissions[3],
        };
        GameProgressManager.Instance.UpdateLevelStatus(levelName, new Level { LevelMission = mission, LevelStatus = true, LevelStars = stars });
    }

    private void SetDisplay(int index, string text)
    {
        if (index < displays.Length && displays[index] is { } label) label.Text = text;
    }

    private string Fraction(int count, int target)
    {
        // Every "count/target" of this level's targets is made with the level, not on a pickup.
        if (target < 0 || target > 200) return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, target);
        if (!_fractions.TryGetValue(target, out var texts)) _fractions[target] = texts = Fractions(target);
        return (uint)count < (uint)texts.Length ? texts[count] : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, target);
    }

    // Apart from Fraction: a lambda there would capture its parameter, and the capture is made at
    // every call, even one that finds its texts made.
    private static string[] Fractions(int target) =>
        Enumerable.Range(0, target + 1).Select(c => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, target)).ToArray();

    [NonCopied] private readonly Dictionary<int, string[]> _fractions = new();
}
