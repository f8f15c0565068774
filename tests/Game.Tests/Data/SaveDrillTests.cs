using Buccaneer.SaveDrill;

namespace Buccaneer.Game.Tests.Data;

/// <summary>The save drills at the size CI affords; tools/SaveDrill runs them at full size (README).</summary>
public class SaveDrillTests
{
    [Fact]
    public void Fifty_kills_during_saves_leave_every_file_and_backup_good()
    {
        var report = KillDrill.Run(kills: 50, seed: 7);
        Assert.True(report.Failures.Count == 0, report.ToString());
        Assert.True(report.SavesSeen > 1000 + 50, report.ToString()); // the kills fell on running saves
    }

    [Fact]
    public void Two_thousand_mutants_start_cleanly_from_the_file_the_backup_or_the_defaults()
    {
        var report = MutantDrill.Run(mutants: 2000, seed: 7);
        Assert.True(report.Failures.Count == 0, report.ToString());
        Assert.True(report.Read > 0 && report.Restored > 0 && report.Defaults > 0, report.ToString());
    }
}
