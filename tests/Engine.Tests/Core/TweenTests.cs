/*
 * Checks the tweens that move a transform or fade an image over time. A tween is made through
 * world.Tweens, set up by chained calls and carried forward by the world's frames. Most use linear
 * easing, so the value expected after a number of frames is simple proportion, and extra frames at
 * the end show that it lands exactly.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// At 0.5 the result is 1 - 2^-5 = 1 - 1/32 = 0.96875, and at 0.1 it is 1 - 1/2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.5f, 0.96875f)]
    [InlineData(1f, 1f)] // exact at the end, not 1 - 2^-10
    public void Ease_out_is_one_minus_two_to_the_minus_ten_t(float t, float expected) =>
        Assert.Equal(expected, Tween.Evaluate(Ease.OutExpo, t), 5);

    [Fact]
    public void A_delayed_tween_starts_from_where_the_object_is_when_it_begins_and_completes_once()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("Panel");
        o.Transform.LocalPosition = new Vector3(0, 260, 0);
        int completed = 0;
        world.Tweens.MoveLocal(o.Transform, Vector3.Zero, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Moved during the delay: the tween must start from 300, not from the 260 it was made at.
        o.Transform.LocalPosition = new Vector3(0, 300, 0);
        world.Frames(15); // 0.25 s: just begun
        Assert.Equal(300f, o.Transform.LocalPosition.Y, 3);
        world.Frames(15);
        // 15 of the 30 moving frames have run, so half of 300 is left.
        Assert.Equal(150f, o.Transform.LocalPosition.Y, 1);
        world.Frames(30);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_kept_tween_waits_until_run_and_each_run_starts_over_from_where_the_object_is()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("Panel");
        o.Transform.LocalPosition = new Vector3(0, 260, 0);
        int completed = 0;
        var slide = world.Tweens.MakeMoveLocal(o.Transform, Vector3.Zero, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => completed++);
        world.Frames(60);
        Assert.Equal(260f, o.Transform.LocalPosition.Y, 3);

        // Run, then run again midway: the second run begins anew, from where the first left it.
        world.Tweens.Restart(slide);
        world.Frames(30);
        // 15 frames of delay and 15 of movement: half of 260.
        Assert.Equal(130f, o.Transform.LocalPosition.Y, 1);
        // Only the Restart call is measured; a kept tween must run again without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Tweens.Restart(slide);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Frames(15);
        // The delay applies again, so nothing has moved yet.
        Assert.Equal(130f, o.Transform.LocalPosition.Y, 1);
        world.Frames(45);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // The interrupted first run does not count as completed.
        Assert.Equal(1, completed);
        Assert.Equal(0, allocated);

        // Once over, it runs again as made.
        o.Transform.LocalPosition = new Vector3(0, 100, 0);
        world.Tweens.Restart(slide);
        world.Frames(60);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(2, completed);
    }
}

public class FadeTests
{
    [Fact]
    public void A_linear_fade_changes_only_the_opacity_and_ends_exactly()
    {
        using var world = TestWorld.Make();
        var image = world.CreateObject("Cover").AddComponent<Image>();
        image.color = new Color(0.1f, 0.2f, 0.3f, 1f);
        world.Tweens.Fade(image, 0f, 0.5f).SetEase(Ease.Linear);
        world.Frames(15);
        Assert.Equal(0.5f, image.color.A, 2);
        world.Frames(20);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), image.color);
    }
}
