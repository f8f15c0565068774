using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Carries a menu element sideways across its parent and brings it round again (clouds over the sea).</summary>
public class UiDrift : Behaviour
{
    /// <summary>Canvas units per second; negative drifts left.</summary>
    public float speed = -8f;
    /// <summary>How far past the parent's edge it goes before it comes round.</summary>
    public float margin = 60f;

    private float _x;

    public override void Start() => _x = Transform.LocalPosition.X;

    public override void Update()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        float half = (parent?.Size.X ?? 640) / 2 + margin;
        _x += speed * Time.UnscaledDeltaTime;
        if (_x < -half) _x += 2 * half;
        else if (_x > half) _x -= 2 * half;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(_x), p.Y, p.Z);
    }
}
