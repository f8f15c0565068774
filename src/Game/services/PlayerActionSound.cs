using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The clips of a character's actions, set in its template and played on the sound service's effect source.</summary>
public class PlayerActionSound : Behaviour
{
    public AudioClip? JumpSound;
    public AudioClip? GroudedSound;
    public AudioClip? AttackSound;
    public AudioClip? CollectCoinSound;
    public AudioClip? CollectPotionSound;
    public AudioClip? GameOverSound;
    public AudioClip? VictorySound;
    public AudioClip? PlayerHitSound;
    public AudioClip? EnemyHitSound;
    public AudioClip? DrinkPotionSound;
}
