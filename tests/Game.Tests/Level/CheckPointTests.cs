/*
 * Checks that the player's touch, and not that of another body, ends the level at the checkpoint.
 * xUnit creates a new instance for each test, so the constructor lays out ground, missions,
 * checkpoint and flag anew and Dispose releases the rig. Each test puts something into the trigger
 * and runs frames so that the engine reports the contact.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Vitals;

namespace Buccaneer.Game.Tests.LevelTests;

public sealed class CheckPointTests : IDisposable
{
    private readonly VitalsRig _rig = new();
    private CheckPointVictory _checkpoint = null!;
    private Animator _flag = null!;
    private MissionManager _missions = null!;

    public CheckPointTests()
    {
        _rig.Ground(-20, 40, 0);
        using (_rig.World.BeginConstruction())
        {
            _missions = _rig.World.CreateObject("Missions").AddComponent<MissionManager>();
            var cp = _rig.World.CreateObject("CheckPoint");
            cp.Transform.Position = new Vector3(10, 1, 0);
            var box = cp.AddComponent<BoxCollider>();
            box.Size = new Vector2(1, 2);
            box.IsTrigger = true;
            var flag = _rig.World.CreateObject("Flag", cp.Transform);
            _flag = flag.AddComponent<Animator>();
            _checkpoint = cp.AddComponent<CheckPointVictory>();
            _checkpoint.flag = flag;
        }
        _rig.Frames(1);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_players_touch_raises_the_flag_records_the_run_and_starts_the_victory()
    {
        // Only the flag object was handed over, so the checkpoint has found the animator on it by
        // itself.
        Assert.Same(_flag, _checkpoint.anim);
        // Credited before the touch, so that the saved record has a chest count of 1 to show.
        _missions.UpdateMission(MissionTypes.Chest);
        _rig.Spawn<CaptainHook>(x: 10, settleFrames: 3);
        Assert.True(_flag.IsTriggerSet("Victory"));
        Assert.True(_rig.Player.isVictory);
        var level1 = GameProgressManager.Instance.GetLevelStatus("Level1");
        Assert.Equal((true, 1, 1), (level1.LevelStatus, level1.LevelStars, level1.LevelMission.Chest));
        Assert.Equal(2, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
        // The popup comes some time after the touch; by 1.6 s it is up and the clock has stopped.
        _rig.RunUntil(_rig.Now, 1.6f);
        Assert.True(_rig.VictoryPopup.ActiveSelf);
        Assert.Equal(0, _rig.World.Time.TimeScale);
    }

    [Fact]
    public void Anything_else_passing_through_is_ignored()
    {
        using (_rig.World.BeginConstruction())
        {
            var crate = _rig.World.CreateObject("Crate");
            // The crate starts inside the trigger, which spans x from 9.5 to 10.5 and y from 0 to
            // 2, so it does touch the checkpoint.
            crate.Transform.Position = new Vector3(10, 0.5f, 0);
            crate.AddComponent<RigidBody>();
            crate.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        }
        _rig.Frames(10);
        Assert.False(_flag.IsTriggerSet("Victory"));
        Assert.Equal(0, GameProgressManager.Instance.GetLevelStatus("Level1").LevelStars);
    }
}
