/*
 * Checks the parallax layers, the drifting clouds and the water in a bare world without content.
 * Layer builds an object around a shared sprite, and the test sets the speed before the first
 * frame, in which the behaviour notes its start position and width. Parallax is driven through
 * Step, which places the camera and then runs one physics step, while clouds advance once per
 * rendered frame. xUnit creates a new instance for each test, so world and camera are not shared.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.SceneryTests;

public sealed class SceneryTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Camera _cam;
    // A layer 20 units wide and 10 high.
    private readonly Sprite _sprite = new("bg", new Texture("bg.png", 640, 320), 0, 0, 640, 320, new Vector2(0.5f, 0.5f));

    public SceneryTests()
    {
        _cam = _world.CreateObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The sprite is assigned before T is added, because T measures its width from it: 640 pixels
    /// make 20 units, or 32 pixels per unit.
    /// </summary>
    private T Layer<T>(Vector3 at) where T : Behaviour, new()
    {
        using (_world.BeginConstruction())
        {
            var obj = _world.CreateObject(typeof(T).Name);
            obj.Transform.Position = at;
            obj.AddComponent<SpriteRenderer>().sprite = _sprite;
            return obj.AddComponent<T>();
        }
    }

    /// <summary>One frame of 0.02 s: exactly one physics step.</summary>
    private void Step(Vector2 camera)
    {
        _cam.Transform.Position = new Vector3(camera, -10);
        _world.Frame(GameTime.FixedStep);
    }

    /// <summary>
    /// With a share of 0.5, a camera at (10, 2) puts the layer at 0 + 5 across and 1 + 0.2 up. The
    /// leap test includes the exact boundary: 20 reaches 0 + 20, so the anchor moves.
    /// </summary>
    [Fact]
    public void A_layer_follows_its_share_of_the_camera_and_leaps_one_width_when_left_behind()
    {
        var layer = Layer<ParallaxBackgound>(new Vector3(0, 1, 0));
        layer.parallaxSpeed = 0.5f;
        Step(Vector2.Zero);
        Assert.Equal((20f, 10f), (layer.lengthX, layer.lengthY));
        Assert.Same(_cam, layer.cam);

        Step(new Vector2(10, 2));
        Assert.Equal(5f, layer.Transform.Position.X, 4);
        Assert.Equal(1.2f, layer.Transform.Position.Y, 4); // 0.1 of the camera's rise
        Assert.Equal(0f, layer.startPosX);

        // cx * 0.5 reaches startPosX + lengthX at cx = 40: the anchor moves one width, seen from the next step.
        Step(new Vector2(40, 0));
        Assert.Equal(20f, layer.Transform.Position.X, 4);
        Assert.Equal(20f, layer.startPosX);
        // Same camera, new anchor: 20 + 40 * 0.5 = 40. The anchor stays, since 20 is short of 20 +
        // 20.
        Step(new Vector2(40, 0));
        Assert.Equal(40f, layer.Transform.Position.X, 4);

        // Back the other way, one width per step at most.
        Step(new Vector2(0, 0));
        Assert.Equal(0f, layer.startPosX);
        Step(new Vector2(-40, 0));
        Assert.Equal(-20f, layer.startPosX);
    }

    /// <summary>
    /// 0.005 s is less than one 0.02 s physics step, so nothing moves; the next 0.015 s complete
    /// the step. A share of 1 carries the layer the camera's full 4 units.
    /// </summary>
    [Fact]
    public void A_layer_moves_only_on_physics_steps()
    {
        var layer = Layer<ParallaxBackgound>(Vector3.Zero);
        layer.parallaxSpeed = 1f;
        Step(Vector2.Zero);
        _cam.Transform.Position = new Vector3(4, 0, -10);
        _world.Frame(0.005f);
        Assert.Equal(0f, layer.Transform.Position.X);
        _world.Frame(0.015f);
        Assert.Equal(4f, layer.Transform.Position.X, 4);
    }

    /// <summary>
    /// 60 frames at 0.01 take X from 3 to 2.4. The negative row drifts 30 units right, more than
    /// one width, without jumping back: only leftward drift wraps.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 60, 0.6f)]
    [InlineData(0f, 60, 0f)]
    [InlineData(-0.01f, 3000, -30f)]
    public void Clouds_step_a_fixed_amount_per_frame(float speed, int frames, float drifted)
    {
        var clouds = Layer<ScrollingClouds>(new Vector3(3, 4, 0));
        clouds.scrollSpeed = speed;
        for (int i = 0; i < frames; i++) _world.Frame(i % 2 == 0 ? Dt : 3 * Dt); // frame time plays no part
        Assert.Equal(3f - drifted, clouds.Transform.Position.X, 3);
        Assert.Equal(4f, clouds.Transform.Position.Y);
    }

    /// <summary>
    /// At 0.5 a frame, 39 frames give 19.5 units. The 40th completes the width of 20 and puts the
    /// clouds exactly on their start, hence the comparison without tolerance.
    /// </summary>
    [Fact]
    public void Clouds_jump_back_after_drifting_one_width()
    {
        var clouds = Layer<ScrollingClouds>(new Vector3(3, 4, 0));
        clouds.scrollSpeed = 0.5f;
        _world.Frame(Dt); // first frame: start noted, then the first step
        Assert.Equal(20f, clouds.lengthX);
        for (int i = 0; i < 38; i++) _world.Frame(Dt);
        Assert.Equal(3f - 19.5f, clouds.Transform.Position.X, 3);
        _world.Frame(Dt);
        Assert.Equal(3f, clouds.Transform.Position.X);
    }

    [Fact]
    public void Water_finds_its_animator()
    {
        var obj = _world.CreateObject("Water");
        var anim = obj.AddComponent<Animator>();
        var water = obj.AddComponent<WaterManager>();
        _world.Frame(Dt);
        Assert.Same(anim, water._animator);
    }
}
