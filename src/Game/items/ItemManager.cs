using System.Collections;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A coin, skull or potion collected by touching it: a white "+1" with the item's icon, credit to
/// the player, its mission or potion stock, then its disappearing animation. Collected at most once.
/// </summary>
public class ItemManager : Behaviour
{
    /// <summary>How long the disappearing animation plays before the item goes.</summary>
    public const float DisappearSeconds = 0.3f;

    public const float FloatingTextOffsetX = 1f;

    protected static readonly Color PickupColor = new(1, 1, 1, 1);

    public ItemTypes itemType;
    public SceneObject? FloatingTextTemplate;
    public SceneObject? wrapperItem;
    [NonCopied] public Animator? anim;
    public bool isCollected;

    public override void Awake() => anim = GetComponent<Animator>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var player = other.GetComponent<Player>();
        if (player is null || isCollected) return;
        isCollected = true;
        if (FloatingTextTemplate is not null) ShowFloatingText("+1", PickupColor, false);
        player.CollectItem(itemType, 1);
        switch (itemType)
        {
            case ItemTypes.GoldenSkull:
                MissionManager.Instance?.UpdateMission(MissionTypes.GoldenSkull);
                break;
            case ItemTypes.GoldenCoin:
                MissionManager.Instance?.UpdateMission(MissionTypes.GoldenCoin);
                break;
            case ItemTypes.SpeedPotion or ItemTypes.HealthPotion or ItemTypes.AttackPotion:
                PotionManager.Instance?.InscreaseQuantity(itemType);
                break;
        }
        Disappear();
    }

    /// <summary>The icon named like the item type; items without such an icon show the coin.</summary>
    public IconTypes PickupIcon() =>
        EnumNames.TryParse(EnumNames.NameOf(itemType), out IconTypes icon) ? icon : IconTypes.GoldenCoin;

    /// <summary><paramref name="displayIcon"/> is not consulted: a pickup always shows its own icon.</summary>
    public void ShowFloatingText(string text, Color color, bool displayIcon) =>
        FloatingText.Show(World, FloatingTextTemplate, Transform.Position, FloatingTextOffsetX, text, color, PickupIcon());

    public IEnumerator PlayDisappear() => new Disappearing(this);

    /// <summary>Starts <see cref="PlayDisappear"/> on this item, from a kept sequence: a pickup makes no garbage.</summary>
    protected void Disappear() => StartSequence(_disappearing.Take());

    // Made with the item (a load or a spawn): even its first pickup makes no garbage.
    [NonCopied] private readonly SequencePool<Disappearing> _disappearing;

    public ItemManager()
    {
        _disappearing = new SequencePool<Disappearing>(() => new Disappearing(this));
        KeepRoomForSequences(1);
    }

    internal sealed class Disappearing(ItemManager item) : Sequence
    {
        // Looked up as the sequence is made: a wait's first use makes it.
        private readonly WaitForSeconds _wait = WaitForSeconds.Of(DisappearSeconds);

        protected override object? Next(int step)
        {
            switch (step)
            {
                case 0:
                    item.anim?.SetTrigger("Disappeared");
                    return _wait;
                default:
                    item.World.Destroy(item.wrapperItem);
                    return End;
            }
        }
    }
}
