using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Flares up while the player is inside its trigger area. The damage does not depend on the flame:
/// it follows the player's presence in the damage circle.
/// </summary>
public class FireTrap : Trap
{
    public enum State
    {
        Off = 0,
        On = 1,
    }

    public State currentState = State.Off;
    [NonCopied] public Animator anim = null!;
    /// <summary>Played when the flame flares up.</summary>
    public AudioClip? fireSound;

    public override void Start() =>
        anim = GetComponent<Animator>() ?? throw new InvalidOperationException($"fire trap '{Name}' needs an Animator");

    protected override void FindInDamageArea(List<Collider> found) => FindInCircle(found);

    public override void Update()
    {
        DamageStep();
        anim.SetInteger("State", (int)currentState);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Player>() is null) return;
        if (currentState != State.On) SoundManager.Instance?.PlaySound(fireSound);
        currentState = State.On;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Player>() is null) return;
        currentState = State.Off;
    }
}
