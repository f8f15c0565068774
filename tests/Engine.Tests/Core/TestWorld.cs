/*
 * Builds worlds with a fixed default seed and a data directory of their own, and steps them frame
 * by frame, 60 to the second by default.
 */
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

/// <summary>A fresh world per test that rethrows hook exceptions.</summary>
internal static class TestWorld
{
    public static World Make(int seed = 1) => new(new WorldOptions
    {
        RethrowExceptions = true,
        Seed = seed,
        DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-tests", Guid.NewGuid().ToString("N")),
    });

    public static void Frames(this World world, int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) world.Frame(dt);
    }
}
