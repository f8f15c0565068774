using System.Collections;
using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The level's three potion buttons with their counts, the player's stat labels and the countdown
/// images. A press uses one potion if one is left and no boost of that kind runs: speed and attack
/// rise for a while and fall back, health is restored once. All waits run on game time, so a
/// paused game holds the boosts too. The first live manager is <see cref="Instance"/>; a second
/// one stays inert.
/// </summary>
public class PotionManager : Behaviour
{
    private const float FloatingTextOffsetX = 1.5f;
    private static readonly Color SpeedColor = new(50 / 255f, 50 / 255f, 200 / 255f, 1f);
    private static readonly Color HealthColor = new(1f, 0f, 0f, 1f);
    private static readonly Color AttackColor = new(0f, 1f, 0f, 1f);

    private static readonly SingleInstance<PotionManager> Single = new(InstancePolicy.FirstWins);

    /// <summary>Speed, health, attack.</summary>
    public Button?[] potionBtns = new Button?[3];
    public Label?[] potionTexts = new Label?[3];
    /// <summary>Speed, health, strength.</summary>
    public Label?[] stats = new Label?[3];
    public Image?[] countdownTimers = new Image?[3];
    public SceneObject? FloatingTextTemplate;
    public bool isBoostAttack;
    public bool isBoostSpeed;
    public bool isBoostHealth;
    public int speedPotionQuantity;
    public int healthPotionQuantity;
    public int attackPotionQuantity;
    public CountdownTimer? speedCountdownTimer;
    public CountdownTimer? healthountdownTimer;
    public CountdownTimer? attackCountdownTimer;

    [NonCopied] private bool _inert;

    /// <summary>The registered manager of the running level; empty once its object is gone.</summary>
    public static PotionManager? Instance => Single.Current;

    /// <summary>True for a second manager that registered nothing.</summary>
    public bool IsInert => _inert;

    public override void Awake()
    {
        if (!Single.Claim(this))
        {
            _inert = true;
            return;
        }

        // A press that cannot drink (a boost of the kind running, none left) starts nothing: each
        // start of a sequence that ends at once would be garbage.
        Button(0)?.onClick.AddListener(() => { if (CanBoostSpeed(Player.Instance)) StartCoroutine(BoostSpeed()); });
        Button(1)?.onClick.AddListener(() => { if (CanBoostHealth(Player.Instance)) StartCoroutine(BoostHealth()); });
        Button(2)?.onClick.AddListener(() => { if (CanBoostAttack(Player.Instance)) StartCoroutine(BoostAttack()); });

        var users = UserDataManager.Instance;
        speedPotionQuantity = ReadCount(users, ItemTypes.SpeedPotion);
        healthPotionQuantity = ReadCount(users, ItemTypes.HealthPotion);
        attackPotionQuantity = ReadCount(users, ItemTypes.AttackPotion);
        SetText(potionTexts, 0, speedPotionQuantity);
        SetText(potionTexts, 1, healthPotionQuantity);
        SetText(potionTexts, 2, attackPotionQuantity);

        speedCountdownTimer = Timer(0);
        healthountdownTimer = Timer(1);
        attackCountdownTimer = Timer(2);
        if (speedCountdownTimer is not null) speedCountdownTimer.Duration = Potion.SpeedCountdown;
        if (healthountdownTimer is not null) healthountdownTimer.Duration = Potion.HealthCountdown;
        if (attackCountdownTimer is not null) attackCountdownTimer.Duration = Potion.AttackCountdown;
    }

    // The player was spawned during the scene's creation, so it is there by now.
    public override void Start()
    {
        if (_inert) return;
        ShowSpeed();
        ShowHealth();
        ShowStrength();
    }

    public void ShowSpeed()
    {
        if (Player.Instance is { } p) SetText(stats, 0, p.movingSpeed);
    }

    public void ShowHealth()
    {
        if (Player.Instance is { } p && 1 < stats.Length && stats[1] is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p.currentHealth, p.maxHealth);
    }

    public void ShowStrength()
    {
        if (Player.Instance is { } p) SetText(stats, 2, p.strength);
    }

    /// <summary>A potion picked up in the level; the pickup credits the user data itself.</summary>
    public void InscreaseQuantity(ItemTypes iType)
    {
        switch (iType)
        {
            case ItemTypes.SpeedPotion: SetText(potionTexts, 0, ++speedPotionQuantity); break;
            case ItemTypes.HealthPotion: SetText(potionTexts, 1, ++healthPotionQuantity); break;
            case ItemTypes.AttackPotion: SetText(potionTexts, 2, ++attackPotionQuantity); break;
        }
    }

    /// <summary>A potion drunk: the label and the user data in memory both drop by one.</summary>
    public void DescreaseQuantity(ItemTypes iType)
    {
        switch (iType)
        {
            case ItemTypes.SpeedPotion: SetText(potionTexts, 0, --speedPotionQuantity); break;
            case ItemTypes.HealthPotion: SetText(potionTexts, 1, --healthPotionQuantity); break;
            case ItemTypes.AttackPotion: SetText(potionTexts, 2, --attackPotionQuantity); break;
            default: return;
        }
        UserDataManager.Instance.UpdateValueInt(EnumNames.NameOf(iType)!, 1, UpdateTypes.Decrease);
    }

    public IEnumerator BoostSpeed()
    {
        var player = Player.Instance;
        if (!CanBoostSpeed(player)) yield break;
        isBoostSpeed = true;
        player.UpdateSpeed(Potion.BoostSpeed, UpdateTypes.Increase);
        ShowSpeed();
        ShowFloatingText(Signed("+", Potion.BoostSpeed), SpeedColor, IconTypes.SpeedIcon);
        StartCountdown(speedCountdownTimer);
        DescreaseQuantity(ItemTypes.SpeedPotion);
        yield return WaitForSeconds.Of(Potion.SpeedCountdown);
        // Taken back even if the player died meanwhile.
        player.UpdateSpeed(Potion.BoostSpeed, UpdateTypes.Decrease);
        ShowSpeed();
        ShowFloatingText(Signed("-", Potion.BoostSpeed), SpeedColor, IconTypes.SpeedIcon);
        isBoostSpeed = false;
    }

    public IEnumerator BoostHealth()
    {
        var player = Player.Instance;
        if (!CanBoostHealth(player)) yield break;
        isBoostHealth = true;
        StartCountdown(healthountdownTimer);
        player.UpdateHealth(Potion.BoostHealth, UpdateTypes.Increase);
        ShowHealth();
        ShowFloatingText(Signed("+", Potion.BoostHealth), HealthColor, IconTypes.HealthIcon);
        DescreaseQuantity(ItemTypes.HealthPotion);
        yield return WaitForSeconds.Of(Potion.HealthCountdown);
        // The health gained stays; only the lock ends.
        isBoostHealth = false;
    }

    public IEnumerator BoostAttack()
    {
        var player = Player.Instance;
        if (!CanBoostAttack(player)) yield break;
        isBoostAttack = true;
        player.UpdateStrength(Potion.BoostAttack, UpdateTypes.Increase);
        ShowStrength();
        ShowFloatingText(Signed("+", Potion.BoostAttack), AttackColor, IconTypes.StrengthIcon);
        StartCountdown(attackCountdownTimer);
        DescreaseQuantity(ItemTypes.AttackPotion);
        yield return WaitForSeconds.Of(Potion.AttackCountdown);
        player.UpdateStrength(Potion.BoostAttack, UpdateTypes.Decrease);
        ShowStrength();
        ShowFloatingText(Signed("-", Potion.BoostAttack), AttackColor, IconTypes.StrengthIcon);
        isBoostAttack = false;
    }

    /// <summary>
    /// Not while the game is frozen (the keys 1 to 3 still reach the buttons under a dialog), and
    /// not once the level is over: a potion drunk after the win or the lethal blow is only lost.
    /// </summary>
    private bool CanBoostSpeed([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Player? player) => !isBoostSpeed && speedPotionQuantity > 0 && CanDrink(player);

    private bool CanBoostHealth([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Player? player) => !isBoostHealth && healthPotionQuantity > 0 && CanDrink(player);

    private bool CanBoostAttack([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Player? player) => !isBoostAttack && attackPotionQuantity > 0 && CanDrink(player);

    private bool CanDrink([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Player? player) =>
        player is not null && Time.TimeScale > 0 && !player.Frozen && !player.IsDead() && !player.isVictory && player.currentHealth > 0;

    /// <summary>A label beside the player, not beside the buttons.</summary>
    public void ShowFloatingText(string text, Color color, IconTypes iType)
    {
        if (FloatingTextTemplate is null || Player.Instance is not { } player) return;
        var p = player.Transform.Position;
        var obj = World.Instantiate(FloatingTextTemplate, new Vector3(p.X + FloatingTextOffsetX, p.Y + 1, 1));
        obj.Transform.LocalRotation = 0;
        obj.GetComponent<FloatingText>()?.SetText(text, color, iType);
    }

    private void StartCountdown(CountdownTimer? timer)
    {
        // The timer's own object is hidden, so this manager owns its sequence.
        if (timer is not null) StartCoroutine(timer.StartCountdown());
    }

    private Button? Button(int i) => i < potionBtns.Length ? potionBtns[i] : null;

    private CountdownTimer? Timer(int i) =>
        i < countdownTimers.Length ? countdownTimers[i]?.SceneObject.GetComponent<CountdownTimer>() : null;

    private static int ReadCount(UserDataManager users, ItemTypes type) =>
        users.GetValue(EnumNames.NameOf(type)!) is int n ? n : 0;

    private static void SetText(Label?[] labels, int i, int value)
    {
        if (i < labels.Length && labels[i] is { } label) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static string Signed(string sign, int amount) =>
        string.Format(CultureInfo.InvariantCulture, sign + "{0}", amount);
}
