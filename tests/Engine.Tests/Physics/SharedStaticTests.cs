using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Buccaneer.Engine.Tests.Physics;

/// <summary>
/// A bodiless trigger's shape rides on a static body shared with others, its corners placed
/// where a body of its own would have put them. The broad phase must get the very box (to the
/// bit) that a body of its own gives it, where it is made and after each move, or its tree, and
/// with it the order the library makes contacts in, would drift.
/// </summary>
public class SharedStaticTests
{
    [Theory]
    // body x, y, angle (degrees) | shape centre x, y, half width, height | moved to x, y, angle
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 0f)]
    [InlineData(12.5f, -3.25f, 0f, 0f, 0.5f, 0.5f, 0.25f, 13f, -3.25f, 0f)]
    [InlineData(6123.37f, 17.91f, 0f, -0.33f, 0.71f, 1.37f, 0.0031f, 6124.001f, 17.9f, 0f)]    // far along a long level
    [InlineData(-0.0001f, 0.3f, 0f, 0.1f, -0.2f, 0.3f, 0.3f, -0.3f, 0.0f, 0f)]                  // corners on and about zero
    [InlineData(3.7f, 1.1f, 30f, 0.4f, 0f, 2.1f, 0.6f, 3.9f, 1.2f, 47.5f)]                     // turned
    [InlineData(-240.6f, -12.2f, -90f, 0f, 0f, 8f, 0.25f, -241f, -12.2f, 180f)]
    public void A_placed_shape_gets_the_box_a_body_of_its_own_gives_it(float x, float y, float degrees, float cx, float cy, float hx, float hy, float x2, float y2, float degrees2)
    {
        var center = new Vector2(cx, cy);
        var half = new Vector2(hx, hy);
        var pos = new AVec(x, y);
        float angle = degrees * MathF.PI / 180f, angle2 = degrees2 * MathF.PI / 180f;

        var own = new AWorld();
        var ownBody = own.CreateBody(pos, angle, ABodyType.Static);
        var ownShape = ownBody.CreateFixture(new PolygonShape(Corners(center, half, v => v), 1f));

        var shared = new AWorld();
        var sharedBody = shared.CreateBody(default, 0, ABodyType.Static);
        var placed = sharedBody.CreateFixture(new PolygonShape(Corners(center, half, v => PhysicsWorld.Place(v, pos, angle)), 1f));

        AssertSameBox(own, ownShape.Proxies[0].ProxyId, shared, placed.Proxies[0].ProxyId);
        Assert.True(SameBits(ownShape.Proxies[0].AABB, PhysicsWorld.PlacedBox(center, half, 0, pos, angle, ownShape.Shape.Radius)));

        // Moves, small and far: the body's own against the placed shape's.
        foreach (var (px, py, deg) in new[] { (x2, y2, degrees2), (x2 + 0.01f, y2, degrees2), (x + 40.3f, y - 7.7f, degrees), (x, y, degrees) })
        {
            var to = new AVec(px, py);
            float a = deg * MathF.PI / 180f;
            ownBody.SetTransform(to, a);
            PhysicsWorld.MovePlaced(shared.ContactManager.BroadPhase, placed, center, half, 0, to, a);
            AssertSameBox(own, ownShape.Proxies[0].ProxyId, shared, placed.Proxies[0].ProxyId);
        }
    }

    private static Vertices Corners(Vector2 center, Vector2 half, Func<AVec, AVec> place)
    {
        var verts = new Vertices(4);
        for (int k = 0; k < 4; k++) verts.Add(place(PhysicsWorld.Corner(center, half, 0, k)));
        return verts;
    }

    private static void AssertSameBox(AWorld a, int idA, AWorld b, int idB)
    {
        a.ContactManager.BroadPhase.GetFatAABB(idA, out var boxA);
        b.ContactManager.BroadPhase.GetFatAABB(idB, out var boxB);
        Assert.True(SameBits(boxA, boxB), $"({boxA.LowerBound}, {boxA.UpperBound}) against ({boxB.LowerBound}, {boxB.UpperBound})");
    }

    private static bool SameBits(AABB a, AABB b) =>
        Bits(a.LowerBound.X) == Bits(b.LowerBound.X) && Bits(a.LowerBound.Y) == Bits(b.LowerBound.Y)
        && Bits(a.UpperBound.X) == Bits(b.UpperBound.X) && Bits(a.UpperBound.Y) == Bits(b.UpperBound.Y);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
