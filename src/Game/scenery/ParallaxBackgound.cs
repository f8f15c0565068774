using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A background layer that follows the camera by a share of its movement and leaps by its own width
/// to keep covering the view, so a few copies side by side make an endless backdrop with depth.
/// Runs at the physics rate, like the camera's target.
/// </summary>
public class ParallaxBackgound : Behaviour
{
    public float lengthX;
    public float lengthY;
    public float startPosX;
    public float startPosY;
    public float relativeCamDistX;
    public float relativeCamDistY;
    public float relativeDistX;
    public float relativeDistY;
    public Camera? cam;
    /// <summary>0: fixed in the world; 1: fixed on screen.</summary>
    public float parallaxSpeed;
    public float parallaxSpeedY = 0.1f;

    public override void Start()
    {
        var p = Transform.Position;
        startPosX = p.X;
        startPosY = p.Y;
        if (GetComponent<SpriteRenderer>() is { } sr)
        {
            var size = sr.Bounds.Size;
            lengthX = size.X;
            lengthY = size.Y;
        }
        cam = Camera.Main(World);
    }

    public override void FixedUpdate()
    {
        if (cam is null || !cam.IsAlive) return;
        var c = cam.Transform.Position;
        relativeCamDistX = c.X * (1 - parallaxSpeed);
        relativeCamDistY = c.Y * (1 - parallaxSpeedY);
        relativeDistX = c.X * parallaxSpeed;
        relativeDistY = c.Y * parallaxSpeedY;
        Transform.Position = new Vector3(startPosX + relativeDistX, startPosY + relativeDistY, 0);
        if (relativeCamDistX >= startPosX + lengthX) startPosX += lengthX;
        else if (relativeCamDistX <= startPosX - lengthX) startPosX -= lengthX;
    }
}
