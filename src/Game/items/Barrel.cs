/*
 * Keeps a barrel's helper objects beside it while it is whole, then scatters its pieces and
 * perhaps drops an item. Awake fetches the parts and hides the pieces, and Update moves the
 * helpers along each frame. Once the inherited GetHit has broken the barrel and waited, it starts
 * OpenBox as a coroutine on the barrel, which ends by destroying it.
 */
using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Breaks into flying pieces and drops at most one item. Its visibility switch and its hidden
/// pieces follow it until then.
/// </summary>
public class Barrel : Box
{
    public const float ItemSpacingX = 1.2f;
    public const float ItemRaiseY = 0.5f;
    public const float PieceRaiseY = 1f;
    public const float ItemDelaySeconds = 0.1f;

    public SceneObject?[] items = new SceneObject?[3];
    public RigidBody?[] pieces = Array.Empty<RigidBody?>();
    public SceneObject? pieceContainer;
    public SceneObject? optimizer;
    public int itemIndex;

    public override void Awake()
    {
        anim = Require<Animator>();
        rb = Require<RigidBody>();
        sr = Require<SpriteRenderer>();
        col = Require<BoxCollider>();
        pieceContainer?.SetActive(false);
    }

    public override void Update()
    {
        // Without a live optimizer the pieces stop following too.
        if (optimizer is not { IsAlive: true }) return;
        var p = Transform.Position;
        optimizer.Transform.Position = p;
        if (pieceContainer is not null) pieceContainer.Transform.Position = p + new Vector3(0, PieceRaiseY, 0);
    }

    public override IEnumerator OpenBox()
    {
        // The upper bound is exclusive, so this gives 0 or 1.
        numberOfItem = Random.Range(0, 2);
        pieceContainer?.SetActive(true);
        if (sr is not null) sr.Enabled = false;

        for (int k = 0; k < pieces.Length; k++)
        {
            var piece = pieces[k];
            if (piece is null) continue;
            // Made dynamic before the impulses, so that they can move it.
            piece.BodyType = BodyType.Dynamic;
            // Left and right by turns, each a little harder; even pieces fly a little higher.
            float side = 5 + 0.5f * k;
            // Piece 0 gets (-5, 6), piece 1 (5.5, 5.5), piece 2 (-6, 7).
            if (k % 2 == 0)
            {
                piece.AddImpulse(new Vector2(-side, 0));
                piece.AddImpulse(new Vector2(0, 6 + 0.5f * k));
            }
            else
            {
                piece.AddImpulse(new Vector2(side, 0));
                piece.AddImpulse(new Vector2(0, side));
            }
        }

        for (int i = 0; i < numberOfItem; i++)
        {
            itemIndex = Random.Range(0, 3);
            var p = Transform.Position;
            var at = new Vector3(p.X - ItemSpacingX * i, p.Y + ItemRaiseY, 0);
            // Parented to the wrapper, not to the barrel, which is destroyed below.
            var item = World.Instantiate(items[itemIndex]!, at, wrapperBox?.Transform);
            item.Transform.LocalRotation = 0;
            yield return WaitForSeconds.Of(ItemDelaySeconds);
        }

        World.Destroy(optimizer);
        // Comes last because this coroutine runs on the barrel itself.
        World.Destroy(SceneObject);
    }
}
