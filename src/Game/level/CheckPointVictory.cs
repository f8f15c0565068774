using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The flag at the end of a level. The player's touch raises the flag, records the run and starts
/// the player's victory; anything else passing through is ignored.
/// </summary>
public class CheckPointVictory : Behaviour
{
    public SceneObject? flag;
    public Animator? anim;

    public override void Awake() => anim = flag?.GetComponent<Animator>();

    public override void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetComponent<Player>();
        if (player is null) return;
        anim?.SetTrigger("Victory");
        MissionManager.Instance?.SaveMissionStatus();
        // A second touch records the run again; the player's victory itself runs once.
        StartCoroutine(player.Victory());
    }
}
