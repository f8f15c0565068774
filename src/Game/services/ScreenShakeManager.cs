using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Shakes the camera after the follow of each frame: a random offset and tilt that fall linearly
/// to nothing over the shake's duration.
/// </summary>
public sealed class ScreenShakeManager : Behaviour
{
    private static readonly SingleInstance<ScreenShakeManager> Single = new(InstancePolicy.LatestWins);

    /// <summary>The running level's shake manager; empty before its first frame or once destroyed.</summary>
    public static ScreenShakeManager? Instance => Single.Current;

    public float shakeTimeRemaining;
    public float shakeForce;
    public float shakeFadeTime;
    public float shakeRotation;
    public float rotationMultiplier = 7.5f;

    public override void Start() => Single.Claim(this);

    public void StartShake(float duration, float force)
    {
        // The player's option scales every shake; off keeps the camera still.
        force *= OptionsStore.Current(World).ShakeScale;
        shakeTimeRemaining = duration;
        shakeForce = force;
        shakeFadeTime = duration > 0 ? force / duration : 0;
        shakeRotation = force * rotationMultiplier;
    }

    public override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        // A frozen game holds a still camera; the shake goes on when the clock does.
        if (dt <= 0) return;
        if (shakeTimeRemaining > 0)
        {
            shakeTimeRemaining -= dt;
            var x = Random.Signed() * shakeForce;
            var y = Random.Signed() * shakeForce;
            Transform.Position += new Vector3(x, y, 0);
            shakeForce = MoveTowardsZero(shakeForce, shakeFadeTime * dt);
            shakeRotation = MoveTowardsZero(shakeRotation, shakeFadeTime * rotationMultiplier * dt);
            // Float rounding can leave a hair of force when the time runs out; the shake ends flat.
            if (shakeTimeRemaining <= 0)
            {
                shakeForce = 0;
                shakeRotation = 0;
            }
        }
        Transform.LocalRotation = shakeRotation * Random.Signed();
    }

    private static float MoveTowardsZero(float value, float step) =>
        value > 0 ? MathF.Max(0, value - step) : MathF.Min(0, value + step);
}
