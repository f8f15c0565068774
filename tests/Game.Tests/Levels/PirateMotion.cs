using System.Numerics;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>A ferry or lift as the motion model sees it: a 3 x 0.5 box shuttling between two points.</summary>
internal sealed class FerryModel
{
    public const float HalfWidth = 1.5f, HalfHeight = 0.25f;
    public Vector2 A, B, Pos;
    public int Current;
    public float Speed;

    public FerryModel Clone() => (FerryModel)MemberwiseClone();

    public float Top => Pos.Y + HalfHeight;

    /// <summary>One frame of the platform's own update: straight at its point, turning back within 0.2.</summary>
    public Vector2 Step(float dt)
    {
        var to = Current == 0 ? A : B;
        var d = to - Pos;
        float len = d.Length();
        float max = Speed * dt;
        var next = len <= max || len == 0 ? to : Pos + d / len * max;
        var moved = next - Pos;
        Pos = next;
        if (Vector2.Distance(next, to) < 0.2f) Current = Current == 0 ? 1 : 0;
        return moved;
    }
}

/// <summary>A place that hurts: a circle (fire, a saw's blade, which may run on a track) or a box (spikes).</summary>
internal sealed class HazardModel
{
    public Vector2 Center;
    public float Radius;
    public Vector2 HalfSize;
    public FerryModel? Track;

    public HazardModel Clone() => new() { Center = Center, Radius = Radius, HalfSize = HalfSize, Track = Track?.Clone() };

    public bool Touches(float x, float y)
    {
        var c = Track?.Pos ?? Center;
        // The pirate's box: 0.6 wide, 1 high, feet at y.
        if (Radius > 0)
        {
            float nx = Math.Clamp(c.X, x - PirateMotion.HalfWidth, x + PirateMotion.HalfWidth);
            float ny = Math.Clamp(c.Y, y, y + PirateMotion.Height);
            return (nx - c.X) * (nx - c.X) + (ny - c.Y) * (ny - c.Y) < Radius * Radius;
        }
        return MathF.Abs(c.X - x) < HalfSize.X + PirateMotion.HalfWidth && c.Y + HalfSize.Y > y && c.Y - HalfSize.Y < y + PirateMotion.Height;
    }
}

/// <summary>
/// What the pirate moves through: the solid tiles, solid boxes (closed chests, barrels), ferries
/// and hazards. Everything moving can be copied, so a look-ahead runs on its own copy.
/// </summary>
internal sealed class LevelGeometry
{
    public readonly TerrainGrid Grid;
    public readonly List<(Vector2 Min, Vector2 Max)> Boxes = new();
    public List<FerryModel> Ferries = new();
    public List<HazardModel> Hazards = new();

    public LevelGeometry(TerrainGrid grid) => Grid = grid;

    public LevelGeometry CloneMoving()
    {
        var g = new LevelGeometry(Grid) { Ferries = Ferries.Select(f => f.Clone()).ToList(), Hazards = Hazards.Select(h => h.Clone()).ToList() };
        g.Boxes.AddRange(Boxes);
        return g;
    }

    /// <summary>Whether the box overlaps a solid tile or a solid box.</summary>
    public bool Blocked(float x0, float y0, float x1, float y1)
    {
        for (int c = (int)MathF.Floor(x0); c <= (int)MathF.Floor(x1 - 1e-4f); c++)
            for (int y = (int)MathF.Floor(y0); y <= (int)MathF.Floor(y1 - 1e-4f); y++)
                if (Grid.Solid(c, y)) return true;
        foreach (var (min, max) in Boxes)
            if (x1 > min.X && x0 < max.X && y1 > min.Y && y0 < max.Y) return true;
        return false;
    }
}

/// <summary>
/// The pirate's motion as the controller makes it: the run speed set as a velocity each frame,
/// a jump that sets the vertical speed, gravity scale 5, two jumps refilled while ground lies
/// within one unit below while not rising, physics in 50 Hz steps under 60 Hz frames. The
/// tiles are solid boxes; ferries are stood on from above and carry who stands on them.
/// </summary>
internal struct PirateMotion
{
    public const float Run = 7f, JumpSpeed = 20f, Gravity = -9.81f * 5f, Step = 0.02f, Frame = 1f / 60f;
    public const float HalfWidth = 0.3f, Height = 1f, Probe = 1f;
    public const int MaxJumps = 2;
    public const float Skin = 0.015f;

    private static bool BlockedAt(LevelGeometry g, float x, float y, bool inset) =>
        inset ? g.Blocked(x - HalfWidth + 0.01f, y, x + HalfWidth - 0.01f, y + Height)
              : g.Blocked(x - HalfWidth, y + 0.01f, x + HalfWidth, y + Height - 0.01f);

    /// <summary>The farthest point from a free start towards a blocked end that is still free.</summary>
    private static float Furthest(float from, float to, Func<float, bool> free)
    {
        if (!free(from)) return from;
        float a = from, b = to;
        for (int i = 0; i < 12; i++)
        {
            float m = (a + b) * 0.5f;
            if (free(m)) a = m; else b = m;
        }
        return a;
    }

    public float X, Y, Vx, Vy, Acc;
    public int Jumps;
    /// <summary>The ferry stood on, or -1.</summary>
    public int Riding;
    public bool Landed;

    /// <summary>One frame: a jump pressed at its start, the physics steps, then the pirate's update with the held direction.</summary>
    public void Advance(LevelGeometry g, float dir, bool jump)
    {
        if (jump && Jumps >= 1)
        {
            Vy = JumpSpeed;
            Jumps--;
            Riding = -1;
        }
        Landed = false;
        Acc += Frame;
        while (Acc >= Step - 1e-6f)
        {
            Acc -= Step;
            Vy += Gravity * Step;
            PhysicsStep(g);
        }
        if (Acc < 0) Acc = 0;
        // The platforms' and the hazards' own updates; who stands on a ferry goes with it.
        for (int i = 0; i < g.Ferries.Count; i++)
        {
            var moved = g.Ferries[i].Step(Frame);
            if (i == Riding)
            {
                X += moved.X;
                Y += moved.Y;
            }
        }
        foreach (var h in g.Hazards) h.Track?.Step(Frame);
        if (Vy <= 0 && OnGround(g)) Jumps = MaxJumps;
        Vx = dir * Run;
    }

    private void PhysicsStep(LevelGeometry g)
    {
        float x0 = X, y0 = Y;
        float nx = X + Vx * Step;
        if (BlockedAt(g, nx, y0, inset: false)) nx = Furthest(x0, nx, x => !BlockedAt(g, x, y0, inset: false));
        X = nx;
        float x1 = X;

        float ny = Y + Vy * Step;
        if (BlockedAt(g, X, ny, inset: true))
        {
            ny = Furthest(y0, ny, y => !BlockedAt(g, x1, y, inset: true));
            if (Vy < 0)
            {
                // Resting bodies keep a sliver of skin between them.
                ny += Skin;
                Landed = true;
                Riding = -1;
            }
            Vy = 0;
        }
        // Ferries: stood on from above, bumped from below.
        for (int i = 0; i < g.Ferries.Count; i++)
        {
            var f = g.Ferries[i];
            if (MathF.Abs(X - f.Pos.X) >= FerryModel.HalfWidth + HalfWidth) continue;
            float top = f.Top, bottom = f.Pos.Y - FerryModel.HalfHeight;
            // A ferry is half a unit thick: come down on it too fast and the pirate goes through.
            if (Vy <= 0 && Vy > -30f && Y >= top - 0.6f && ny < top + 0.001f)
            {
                ny = top + Skin;
                Vy = 0;
                Landed = true;
                Riding = i;
            }
            else if (Vy > 0 && Y + Height <= bottom + 0.05f && ny + Height > bottom)
            {
                ny = bottom - Height;
                Vy = 0;
            }
        }
        Y = ny;
    }

    /// <summary>Ground within one unit below the feet.</summary>
    public readonly bool OnGround(LevelGeometry g)
    {
        if (g.Blocked(X - HalfWidth, Y - Probe, X + HalfWidth, Y + 0.02f)) return true;
        foreach (var f in g.Ferries)
            if (MathF.Abs(X - f.Pos.X) < FerryModel.HalfWidth + HalfWidth && f.Top <= Y + 0.02f && f.Top >= Y - Probe) return true;
        return false;
    }

    public readonly bool Hurt(LevelGeometry g)
    {
        foreach (var h in g.Hazards) if (h.Touches(X, Y)) return true;
        return false;
    }
}

/// <summary>
/// One way of getting somewhere: steer at a spot, jump at chosen frames (or not at all), and see
/// where the pirate comes down. The same programs are tried by the route check and by the bot.
/// </summary>
internal readonly record struct MoveProgram(int FirstJump, int SecondJump)
{
    public const int None = -1;

    public static IEnumerable<MoveProgram> All(bool canWalk, int jumpsLeft)
    {
        if (canWalk) yield return new MoveProgram(None, None);
        if (jumpsLeft >= 1) yield return new MoveProgram(0, None);
        if (jumpsLeft >= 2)
            for (int k = 4; k <= 36; k += 2) yield return new MoveProgram(0, k);
        // Walk off an edge, then use the jumps in the air.
        if (canWalk && jumpsLeft >= 1)
            foreach (int k in new[] { 6, 10, 14, 18 }) yield return new MoveProgram(k, None);
    }
}

internal readonly record struct MoveResult(bool Ok, int Frames, float X, float Y, int Riding, bool Touched);

internal static class MoveRunner
{
    /// <summary>
    /// Runs a program from a state, steering at <paramref name="aimX"/> (or, aiming at a ferry, at
    /// that ferry). It ends when the pirate stands again after leaving the ground (or, walking, on
    /// reaching the aim). Fails when a hazard touches the pirate.
    /// </summary>
    public static MoveResult Run(LevelGeometry world, PirateMotion s, MoveProgram p, float aimX, int aimFerry = -1,
        Vector2? touch = null, int maxFrames = 160, bool copy = true, float? back = null)
    {
        var g = copy ? world.CloneMoving() : world;
        bool left = false, touched = false;
        float startY = s.Y;
        for (int f = 0; f < maxFrames; f++)
        {
            // Once the skull is taken, back to where the jump started (over a spike, say).
            float ax = aimFerry >= 0 ? g.Ferries[aimFerry].Pos.X : touched && back is { } b ? b : aimX;
            float dx = ax - s.X;
            float dir = MathF.Abs(dx) < 0.12f ? 0 : MathF.Sign(dx);
            bool jump = f == p.FirstJump || (p.SecondJump != MoveProgram.None && f == p.FirstJump + p.SecondJump);
            s.Advance(g, dir, jump);
            if (s.Hurt(g)) return new MoveResult(false, f + 1, s.X, s.Y, s.Riding, touched);
            if (touch is { } t && MathF.Abs(t.X - s.X) < 0.25f + HalfW && t.Y + 0.25f > s.Y && t.Y - 0.25f < s.Y + PirateMotion.Height) touched = true;
            bool standing = s.Landed || (s.Riding >= 0 && s.Vy == 0);
            if (!standing && MathF.Abs(s.Y - startY) > 0.05f) left = true;
            if (s.Riding >= 0 && s.Riding == aimFerry && MathF.Abs(s.X - g.Ferries[aimFerry].Pos.X) < 1.1f) return new MoveResult(true, f + 1, s.X, s.Y, s.Riding, touched);
            if (left && standing && s.Vy == 0 && (p.FirstJump == MoveProgram.None || f > p.FirstJump + 2))
            {
                bool pending = p.SecondJump != MoveProgram.None && f < p.FirstJump + p.SecondJump;
                if (!pending) return new MoveResult(aimFerry < 0 || s.Riding == aimFerry, f + 1, s.X, s.Y, s.Riding, touched);
            }
            if (!left && p.FirstJump == MoveProgram.None && dir == 0) return new MoveResult(true, f + 1, s.X, s.Y, s.Riding, touched);
            if (p.FirstJump != MoveProgram.None && f > p.FirstJump + 3 && !left && dir == 0 && s.Vy == 0) return new MoveResult(true, f + 1, s.X, s.Y, s.Riding, touched);
        }
        return new MoveResult(false, maxFrames, s.X, s.Y, s.Riding, touched);
    }

    private const float HalfW = PirateMotion.HalfWidth;

    public static PirateMotion Standing(float x, float y) => new() { X = x, Y = y, Jumps = PirateMotion.MaxJumps, Riding = -1 };
}
