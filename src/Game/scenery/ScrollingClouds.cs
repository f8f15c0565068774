using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A cloud strip drifting left a fixed step per drawn frame, jumping back after one width. Place
/// two strips end to end so the jump is never seen.
/// </summary>
public class ScrollingClouds : Behaviour
{
    /// <summary>Units per frame, -1 to 1; negative drifts right (and then never jumps back).</summary>
    public float scrollSpeed = 0.01f;
    public Camera? cam;
    public float startPosX;
    public float lengthX;

    public override void Start()
    {
        startPosX = Transform.Position.X;
        if (GetComponent<SpriteRenderer>() is { } sr) lengthX = sr.Bounds.Size.X;
    }

    public override void Update()
    {
        var p = Transform.Position;
        var x = p.X - scrollSpeed;
        Transform.Position = new Vector3(x, p.Y, 0);
        if (x <= startPosX - lengthX) Transform.Position = new Vector3(startPosX, p.Y, 0);
    }
}
