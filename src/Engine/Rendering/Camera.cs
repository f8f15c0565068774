using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>An orthographic camera: it shows <see cref="orthographicSize"/> units above and below its position.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the view height in units: 11.25 / 2 for 640 x 360 at 32 pixels per unit.</summary>
    public float orthographicSize = 5.625f;
    public Color backgroundColor = new(0.66f, 0.84f, 0.9f, 1f);

    public float Aspect => 16f / 9f;

    public override void Awake() => World.Service<VisibilitySystem>();

    /// <summary>The rectangle of the world it shows.</summary>
    public Bounds ViewRect
    {
        get
        {
            var p = Transform.Position;
            var h = orthographicSize * 2;
            return new Bounds(new Vector2(p.X, p.Y), new Vector2(h * Aspect, h));
        }
    }

    /// <summary>The first active camera of the loaded scenes.</summary>
    public static Camera? Main(World world) => world.FindFirst<Camera>();
}
