using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Rocks a menu element gently up and down, like a ship at anchor.</summary>
public class UiBob : Behaviour
{
    public float height = 4f;
    public float period = 2.4f;
    public float phase;

    private Vector3 _rest;
    private float _time;

    public override void Start()
    {
        _rest = Transform.LocalPosition;
        _time = phase;
    }

    public override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        float y = MathF.Sin(_time / period * MathF.Tau) * height;
        Transform.LocalPosition = _rest + new Vector3(0, MathF.Round(y), 0);
    }
}
