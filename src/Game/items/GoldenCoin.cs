using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A golden coin also collects itself whenever the player comes within <see cref="collectibleRange"/>
/// of <see cref="collectiblePoint"/>, with no trigger contact needed (coins flung from a chest roll
/// and bounce, and a contact may never begin).
/// </summary>
public class GoldenCoin : ItemManager
{
    public float collectibleRange;
    public Transform? collectiblePoint;
    public LayerMask layers;

    // The trace line of each frame the player is in reach, made once for the usual counts.
    private static readonly string[] EnterLines = Enumerable.Range(0, 8).Select(n => "player enter: " + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string EnterLine(int count) =>
        count < EnterLines.Length ? EnterLines[count] : "player enter: " + count.ToString(CultureInfo.InvariantCulture);

    public override void Update()
    {
        var p = (collectiblePoint ?? Transform).Position;
        // The physics world's shared list, read here before anything searches again: a coin searches
        // every frame and must make no garbage doing it.
        var physics = World.Physics2D();
        var found = physics.SharedResults;
        if (physics.OverlapCircleAll(new Vector2(p.X, p.Y), collectibleRange, layers, found) == 0) return;
        Log.Diagnostic(EnterLine(found.Count));
        var player = found[0].GetComponent<Player>();
        if (player is null || isCollected) return;
        isCollected = true;
        if (FloatingTextTemplate is not null) ShowFloatingText("+1", PickupColor, false);
        player.CollectItem(itemType, 1);
        // Through the circle a coin always counts as a coin, whatever its item type says.
        MissionManager.Instance?.UpdateMission(MissionTypes.GoldenCoin);
        Disappear();
    }
}
