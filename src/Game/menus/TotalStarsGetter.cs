using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Shows the stars earned over all levels.</summary>
public class TotalStarsGetter : Behaviour
{
    public Label? displayTotalStar;

    public override void Awake()
    {
        var progress = GameProgressManager.Instance;
        // Extra entries a save file carries have no level name to look up.
        int count = Math.Min(progress.GetLevels().Count, Enum.GetValues<LevelIndex>().Length);
        int total = 0;
        for (int i = 1; i <= count; i++)
            total += progress.GetLevelStatus(EnumNames.NameOf<LevelIndex>(i)!).LevelStars;
        if (displayTotalStar is not null) displayTotalStar.Text = total.ToString(CultureInfo.InvariantCulture);
    }
}
