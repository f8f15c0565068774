using System.Collections;
using System.Globalization;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A container broken open by the player's attacks. Each hit shakes the screen and shows the
/// damage; the hit that uses up its health breaks it, and 0.1 s later it opens. What opening means
/// is up to the kind of container.
/// </summary>
public abstract class Box : Behaviour
{
    /// <summary>Between the breaking hit and the opening.</summary>
    public const float OpenDelaySeconds = 0.1f;

    public const float FloatingTextOffsetX = 1f;
    public const float HitShakeDuration = 0.2f;
    public const float HitShakeForce = 0.1f;

    /// <summary>A broken container is moved to this layer, out of reach of the attacks.</summary>
    public const string BrokenLayerName = "Item";

    private static readonly Color DamageColor = new(1, 0, 0, 1);

    public int maxHealth = 8;
    public int currentHealth = 8;
    public int numberOfItem = 1;
    public SceneObject? wrapperBox;
    public SceneObject? FloatingTextTemplate;
    [NonCopied] public Animator? anim;
    [NonCopied] public RigidBody rb = null!;
    [NonCopied] public Collider col = null!;
    [NonCopied] public SpriteRenderer? sr;
    public bool isBroken;
    public float playerDirection;
    /// <summary>Played on a hit that leaves the container whole.</summary>
    public AudioClip? hitSound;
    /// <summary>Played on the breaking hit.</summary>
    public AudioClip? breakSound;

    /// <summary>Releases what the container holds; started on the container by the breaking hit.</summary>
    public abstract IEnumerator OpenBox();

    public IEnumerator GetHit(int damage, float playerScaleX)
    {
        if (isBroken) yield break;
        ScreenShakeManager.Instance?.StartShake(HitShakeDuration, HitShakeForce);
        ShowFloatingText(string.Format(CultureInfo.InvariantCulture, "-{0}", damage), DamageColor, IconTypes.NoIcon);
        if (currentHealth - damage > 0)
        {
            SoundManager.Instance?.PlaySound(hitSound);
            anim?.SetTrigger("Hit");
            currentHealth -= damage;
            yield break;
        }

        SoundManager.Instance?.PlaySound(breakSound);
        playerDirection = playerScaleX;
        SceneObject.Layer = World.Service<LayerSettings>().NameToLayer(BrokenLayerName);
        anim?.SetTrigger("Broken");
        isBroken = true;
        currentHealth -= damage;
        yield return WaitForSeconds.Of(OpenDelaySeconds);

        // The attack runs this on the player; the container opens on its own behaviour.
        Open();
    }

    /// <summary>Starts <see cref="OpenBox"/> on the container.</summary>
    protected virtual void Open() => StartCoroutine(OpenBox());

    public void ShowFloatingText(string text, Color color, IconTypes iType) =>
        FloatingText.Show(World, FloatingTextTemplate, Transform.Position, FloatingTextOffsetX, text, color, iType);

    protected T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"container '{Name}' needs a {typeof(T).Name} on its own object");
}
