using System.Collections;
using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

// Health, speed and strength, hits, death, victory and pickups of the player.
public abstract partial class Player
{
    private const float HitShakeDuration = 0.2f;
    private const float HitShakeForce = 0.1f;
    private const int FlashCount = 10;
    private const float FlashDelaySeconds = 0.0833f;
    private const float AfterFlashSeconds = 0.2f;
    private const float DyingSeconds = 0.5f;
    private const float GameOverDialogSeconds = 1.5f;
    private const float VictoryDialogSeconds = 1.0f;
    /// <summary>Winning opens the next level only up to "Level5".</summary>
    private const int LastLevelThatOpensNext = (int)LevelReach.LastOpenable - 1;
    private const float FloatingTextOffsetX = 1f;

    private static readonly Color DamageColor = new(1, 0, 0, 1);

    /// <summary>
    /// A hit of <paramref name="damage"/>. Whoever hurts the player starts this on its own behaviour,
    /// but the sequence itself runs on the player, so an enemy or trap that is destroyed during the
    /// knock-back or the flashing cannot leave the player without input or invincible for good.
    /// The caller's sequence waits for the hit to end.
    /// </summary>
    public IEnumerator GetHit(int damage)
    {
        if (_inert) yield break;
        yield return StartCoroutine(HitSequence(damage));
    }

    /// <summary>
    /// Starts <see cref="GetHit"/> on the player, unless it would end without doing anything: a
    /// trap touching an invincible player tries every frame, and each try would make garbage.
    /// </summary>
    public void TakeHit(int damage)
    {
        // An inactive player still goes through StartCoroutine, which says why nothing runs.
        if (IsActiveAndEnabled && (_inert || isInvincible || isVictory)) return;
        StartCoroutine(GetHit(damage));
    }

    private IEnumerator HitSequence(int damage)
    {
        // A won level is over: a blow after the flag would hand control back, or kill a player
        // whose victory is already saved.
        if (isInvincible || isVictory) yield break;

        SoundManager.Instance?.StopRunningEffect();
        PlayEffect(actionSounds?.PlayerHitSound);
        isInvincible = true;
        inputEnable = false;
        ScreenShakeManager.Instance?.StartShake(HitShakeDuration, HitShakeForce);

        // No lift during a jump of its own; the push always goes against the facing, whatever side the blow came from.
        if (!isJump) rb.AddImpulse(new Vector2(0, 2 * knockbackForce));
        rb.AddImpulse(new Vector2(Transform.LocalScale.X > 0 ? -knockbackForce : knockbackForce, 0));

        ShowFloatingText(string.Format(CultureInfo.InvariantCulture, "-{0}", damage), DamageColor, IconTypes.NoIcon);
        int before = currentHealth;
        UpdateHealth(damage, UpdateTypes.Decrease);
        PotionManager.Instance?.ShowHealth();

        if (before - damage <= 0)
        {
            // Input and invincibility stay off for good; no "Hit" and no flashing.
            StartCoroutine(GameOver());
            yield break;
        }

        anim.SetTrigger("Hit");
        yield return WaitForSeconds.Of(knockbackDuration);
        inputEnable = true;
        StartSequence((_flashing ??= new SequencePool<Flashing>(() => new Flashing(this))).Take());
        Log.Diagnostic(HealthLine(currentHealth));
    }

    // The trace line after each hit, made once for the healths a player can have.
    private static readonly string[] HealthLines = Enumerable.Range(0, 101).Select(h => "player current health: " + h.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string HealthLine(int health) =>
        (uint)health < (uint)HealthLines.Length ? HealthLines[health] : string.Format(CultureInfo.InvariantCulture, "player current health: {0}", health);

    /// <summary>Ten blinks, then a short grace before hits count again.</summary>
    public IEnumerator FlashAfterHit() => new Flashing(this);

    [NonCopied] private SequencePool<Flashing>? _flashing;

    internal sealed class Flashing(Player player) : Sequence
    {
        // Looked up as the sequence is made: a wait's first use makes it.
        private readonly WaitForSeconds _blink = WaitForSeconds.Of(FlashDelaySeconds), _grace = WaitForSeconds.Of(AfterFlashSeconds);

        protected override object? Next(int step)
        {
            // Off and on by turns, a moment each.
            if (step < 2 * FlashCount)
            {
                player.sr.Enabled = step % 2 == 1;
                return _blink;
            }
            if (step == 2 * FlashCount) return _grace;
            player.isInvincible = false;
            return End;
        }
    }

    /// <summary>The lethal hit's sequence. What was gathered in the failed level is saved, not lost.</summary>
    public IEnumerator GameOver()
    {
        SoundManager.Instance?.PlayBackGroundMusic(false);
        PlayEffect(actionSounds?.GameOverSound);
        anim.SetBool("IsDead", true);
        UserDataManager.Instance.SaveUserData();
        yield return WaitForSeconds.Of(DyingSeconds);
        // From here the frame hook waits for the ground, freezes the body and starts WaitAndShowGameOver.
        isDead = true;
    }

    private IEnumerator WaitAndShowGameOver()
    {
        yield return WaitForSeconds.Of(GameOverDialogSeconds);
        LevelStatusManager.Instance?.ShowGameOverPopUp();
    }

    /// <summary>
    /// The end of a won level. The checkpoint starts it on its own behaviour; like a hit, it runs
    /// on the player so that the dialog comes whatever happens to the checkpoint. A second call does nothing.
    /// </summary>
    public IEnumerator Victory()
    {
        if (_inert) yield break;
        yield return StartCoroutine(VictorySequence());
    }

    private IEnumerator VictorySequence()
    {
        if (isVictory) yield break;
        isVictory = true;
        PlayEffect(actionSounds?.VictorySound);
        SoundManager.Instance?.PlayBackGroundMusic(false);
        inputEnable = false;
        // With input off the frame no longer drives "State" or the velocity: the body runs on under physics.
        currentState = State.Running;
        anim.SetInteger("State", (int)State.Running);
        SoundManager.Instance?.StopRunningEffect();

        var users = UserDataManager.Instance;
        var progress = GameProgressManager.Instance;
        int n = (int)users.GetValue("CurrentLevel");
        if (n <= LastLevelThatOpensNext)
        {
            users.UpdateValueInt("CurrentLevel", 1, UpdateTypes.Increase);
            var next = string.Format(CultureInfo.InvariantCulture, "Level{0}", n + 1);
            // An already open level keeps its stars and results.
            if (progress.GetLevels().TryGetValue(next, out var level) && !level.LevelStatus)
                progress.UpdateLevelStatus(next, new Level { LevelStatus = true, LevelStars = 0, LevelMission = new Mission { Chest = 0, Enemy = 0, Skull = 0, Coin = 0 } });
        }
        // The progress file also carries the results the checkpoint stored just before.
        users.SaveUserData();
        progress.SaveGameProgress();

        yield return WaitForSeconds.Of(VictoryDialogSeconds);
        LevelStatusManager.Instance?.ShowVictoryPopUp();
    }

    /// <summary>The bar is told the amount asked for, not the clamped change; it clamps itself.</summary>
    public void UpdateHealth(int healthValue, UpdateTypes ut)
    {
        switch (ut)
        {
            case UpdateTypes.Increase:
                PlayEffect(actionSounds?.DrinkPotionSound);
                currentHealth = Math.Min(maxHealth, currentHealth + healthValue);
                healthbar?.UpdateHealth(healthValue, UpdateTypes.Increase);
                break;
            case UpdateTypes.Decrease:
                currentHealth = Math.Max(0, currentHealth - healthValue);
                healthbar?.UpdateHealth(healthValue, UpdateTypes.Decrease);
                break;
            case UpdateTypes.Equal:
                currentHealth = healthValue;
                break;
        }
    }

    /// <summary>Unclamped: potions and their end may take the speed anywhere.</summary>
    public void UpdateSpeed(int speedValue, UpdateTypes ut)
    {
        switch (ut)
        {
            case UpdateTypes.Increase:
                PlayEffect(actionSounds?.DrinkPotionSound);
                movingSpeed += speedValue;
                break;
            case UpdateTypes.Decrease:
                movingSpeed -= speedValue;
                break;
            case UpdateTypes.Equal:
                movingSpeed = speedValue;
                break;
        }
    }

    public void UpdateStrength(int strengthValue, UpdateTypes ut)
    {
        switch (ut)
        {
            case UpdateTypes.Increase:
                PlayEffect(actionSounds?.DrinkPotionSound);
                strength += strengthValue;
                break;
            case UpdateTypes.Decrease:
                strength -= strengthValue;
                break;
            case UpdateTypes.Equal:
                strength = strengthValue;
                break;
        }
    }

    /// <summary>Credits a pickup in memory only; the next game over, victory or purchase saves it.</summary>
    public void CollectItem(ItemTypes type, int quantity)
    {
        var key = EnumNames.NameOf(type) ?? type.ToString();
        PlayEffect(actionSounds?.CollectCoinSound);
        UserDataManager.Instance.UpdateValueInt(key, quantity, UpdateTypes.Increase);
    }

    public void ShowFloatingText(string text, Color color, IconTypes iType) =>
        FloatingText.Show(World, FloatingTextTemplate, Transform.Position, FloatingTextOffsetX, text, color, iType);

    /// <summary>Hands the dictionary noted at creation back to the store; the store changes it in place, so this restores nothing by itself.</summary>
    public void ResetUserData()
    {
        if (_tempUserData is not null) UserDataManager.Instance.UpdateUserData(_tempUserData);
    }

    public Dictionary<string, object>? GetTempUserData() => _tempUserData;

    public bool Invincible() => isInvincible;

    public bool IsDead() => isDead;

    public int GetMaxHealth() => maxHealth;

    public int GetSpeed() => movingSpeed;

    public int GetHealth() => currentHealth;

    public int GetStrength() => strength;
}
