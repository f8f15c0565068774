/*
 * Checks which behaviour World.Instances treats as the one of its type, and that this choice and
 * RunLocal values belong to a world, not to the process. Manager claims its place in Awake under a
 * static policy, so a test must set Policy before creating one. The static holders Single and
 * Counts look at the current world, which changes when a world is made or ticks.
 */
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class InstanceTests
{
    private sealed class Manager : Behaviour
    {
        public static InstancePolicy Policy;
        public bool Refused;
        public override void Awake() => Refused = !World.Instances.Claim(this, Policy);
    }

    /// <summary>
    /// The winner is an index into creation order: M0 wins under FirstWins and SurvivesSceneLoads,
    /// M1 under LatestWins.
    /// </summary>
    [Theory]
    [InlineData(InstancePolicy.FirstWins, 0, false)]
    [InlineData(InstancePolicy.LatestWins, 1, false)]
    [InlineData(InstancePolicy.SurvivesSceneLoads, 0, true)]
    public void The_policy_picks_the_instance_and_a_destroyed_one_counts_as_none(InstancePolicy policy, int winner, bool survives)
    {
        using var world = TestWorld.Make();
        Manager.Policy = policy;
        world.Scenes.Register("S", (w, _) =>
        {
            w.CreateObject("M0").AddComponent<Manager>();
            w.CreateObject("M1").AddComponent<Manager>();
        });
        world.Scenes.LoadNow("S");
        var made = world.FindAll<Manager>();
        Assert.Same(made[winner], world.Instances.Get<Manager>());
        // Under LatestWins the loser isn't refused: M0's claim succeeded and was then overtaken by
        // M1's. Under the other two policies M1's claim fails.
        Assert.Equal(policy != InstancePolicy.LatestWins, made[1 - winner].Refused);

        world.Scenes.LoadNow("S");
        Assert.Equal(survives, made[winner].IsAlive);
        // Over a scene load a surviving instance keeps its place; otherwise the new scene's takes it.
        var now = world.Instances.Get<Manager>()!;
        Assert.Equal(survives, now == made[winner]);

        world.Destroy(now.SceneObject);
        Assert.Null(world.Instances.Get<Manager>());
    }

    /// <summary>
    /// The factory gives each world its own list. The 1 added under the first world is missing in
    /// the second, and is there again once the first one ticks.
    /// </summary>
    private static readonly RunLocal<List<int>> Counts = new(() => new List<int> { 0 });
    private static readonly SingleInstance<Manager> Single = new(InstancePolicy.FirstWins);

    [Fact]
    public void A_new_world_starts_with_no_instances_and_fresh_run_state()
    {
        using var first = TestWorld.Make();
        Manager.Policy = InstancePolicy.FirstWins;
        first.CreateObject("M").AddComponent<Manager>();
        Counts.Value.Add(1);
        Assert.NotNull(Single.Current);

        using var second = TestWorld.Make();
        Assert.Null(Single.Current);
        Assert.Equal(new[] { 0 }, Counts.Value);

        // The world that ticks last is the one the static properties see.
        first.Frame(1f / 60f);
        Assert.NotNull(Single.Current);
        Assert.Equal(new[] { 0, 1 }, Counts.Value);
    }
}
