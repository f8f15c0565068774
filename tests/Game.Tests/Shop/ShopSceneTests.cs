using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Shop;

public class ShopSceneTests
{
    [Fact]
    public void The_shop_scene_runs_300_frames_headless_without_an_error()
    {
        using var rig = new ShopRig(rethrow: false);
        rig.Frames(300);
        Assert.True(rig.World.Log.ErrorCount == 0, string.Join("\n", rig.World.Log.Lines));
        Assert.Equal("Shop", rig.World.Scenes.ActiveScene.Name);
    }
}
