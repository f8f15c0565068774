using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Water; its animator plays the waves by itself.</summary>
public class WaterManager : Behaviour
{
    public string _animtionName = "";
    public Animator? _animator;

    public override void Start() => _animator = GetComponent<Animator>();

    public override void Update() { }
}
