using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Demo scene: bobs its object up and down with tweens, forever, from where it stands.</summary>
public sealed class DemoBob : Behaviour
{
    public Vector3 offset = new(0, 0.25f, 0);
    public float duration = 0.6f;
    public float delay;
    public Ease ease = Ease.OutExpo;

    private Vector3 _home;

    /// <summary>How many half-swings have finished.</summary>
    public int Swings { get; private set; }

    public override void Start()
    {
        _home = Transform.LocalPosition;
        Swing(up: true, delay);
    }

    private void Swing(bool up, float wait)
    {
        World.Tweens.MoveLocal(Transform, up ? _home + offset : _home, duration)
            .SetDelay(wait)
            .SetEase(ease)
            .OnComplete(() =>
            {
                Swings++;
                if (IsAlive) Swing(!up, 0);
            });
    }
}
