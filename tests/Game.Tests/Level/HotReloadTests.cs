/*
 * Checks that a level can be reloaded from files edited while it runs. The test content is copied
 * to a temporary directory, a ContentRun plays from that copy, and the test damages and then
 * restores the map between calls to HotReload.Reload. That call gives null when the level was
 * reloaded and a message when it was refused, and the world is examined after each outcome.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game.Tests.Menus;

namespace Buccaneer.Game.Tests;

public sealed class HotReloadTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("bi-reload-").FullName;

    public HotReloadTests()
    {
        // A copy of the content to edit, as a designer edits theirs in Tiled.
        foreach (var file in Directory.GetFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the sub-directories, so levels/Level1.tmj sits in the same
            // place under the copy as under the source.
            var to = Path.Combine(_content, Path.GetRelativePath(TestContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, for instance from a file still open, does not
        // fail the test.
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_broken_map_is_refused_and_the_level_stays_then_a_good_one_reloads_with_the_player_where_it_was()
    {
        using var run = new ContentRun(contentRoot: _content);
        run.Load("Level1");
        run.Seconds(1);
        var player = run.World.FindFirst<Player>()!;
        var spot = player.Transform.Position + new Vector3(6, 0, 0);
        player.Transform.Position = spot;
        player.UpdateHealth(7, UpdateTypes.Decrease);
        run.Frames(2);
        // Read again after the two frames, so the later comparison uses the place the player
        // settled at, not the one it was given.
        spot = player.Transform.Position;

        var map = Path.Combine(_content, "levels", "Level1.tmj");
        var good = File.ReadAllText(map);
        // Half the text ends inside the JSON, so the parser has to reject it.
        File.WriteAllText(map, good[..(good.Length / 2)]);
        var refused = HotReload.Reload(run.World);
        Assert.NotNull(refused);
        Assert.Contains("levels/Level1.tmj", refused);
        Assert.Contains("not valid JSON (line ", refused);
        Assert.DoesNotContain("LineNumber", refused); // one line number, the one a text editor shows
        run.Frames(2);
        Assert.True(player.IsAlive);
        Assert.Same(player, run.World.FindFirst<Player>());

        // Mended, the map loads again; the player keeps its place and its health.
        File.WriteAllText(map, good);
        Assert.Null(HotReload.Reload(run.World));
        run.Frames(1);
        Assert.False(player.IsAlive);
        var fresh = run.World.FindFirst<Player>()!;
        Assert.Equal(spot.X, fresh.Transform.Position.X, 2);
        // 30 at full health less the 7 taken above; a player made afresh without the carry-over
        // would show 30.
        Assert.Equal(23, fresh.currentHealth);
        Assert.Contains(run.World.Log.Lines, l => l.Contains("Reloaded Level1 from disk"));
    }
}
