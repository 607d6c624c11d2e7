using System.Globalization;
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

// Health, the bar and number, the damage popups and death.
public sealed partial class HeroController
{
    // Where a death goes: the battle flow stops the bullets and input, then the revive offer opens.
    // Tests of the hero alone replace both.
    internal Action<bool> _stopBulletsAndInput = static win => StopBattleOnDeath(win);
    internal Action<ReviveReason> _askRevive = static reason => Services.Game.Context.AskRevive(reason);

    /// <summary>
    /// A hit from a zombie or a projectile. Ignored once the hero is dead; at 0 the battle is stopped and a
    /// revive is asked for, once.
    /// </summary>
    public void TakeDamage(float dmg)
    {
        if (_currentHealth <= 0f)
            return;
        GameEvents.OnHeroHit?.Invoke();
        _currentHealth = MathF.Max(_currentHealth - dmg, 0f);
        if (healthSlider)
            healthSlider!.Value = _currentHealth;
        RefreshHealthText();
        ShowDamagePopup(dmg);
        if (_currentHealth <= 0f)
        {
            _stopBulletsAndInput(false);
            _askRevive(ReviveReason.HeroDeath);
        }
    }

    /// <summary>Health back to the maximum; the bar's maximum stays as it is.</summary>
    public void HealFull()
    {
        _currentHealth = _maxHealth;
        if (healthSlider)
            healthSlider!.Value = _maxHealth;
        RefreshHealthText();
    }

    /// <summary>Health and the bar's maximum back to the current maximum.</summary>
    public void RestoreHealth()
    {
        _currentHealth = _maxHealth;
        RefreshHealthBar();
    }

    /// <summary>At level start and after a win: stats reset, maximum back to the base, full health.</summary>
    public void ResetStatsAndHealth()
    {
        Stats.Reset();
        _maxHealth = _baseHealth;
        RestoreHealth();
    }

    /// <summary>New maximum from the health multiplier; the health keeps its fraction of the maximum.</summary>
    public void RecalculateHealth()
    {
        var newMax = _baseHealth * Stats.HealthMultiplier;
        // A zero maximum would make the fraction NaN; a hero with no maximum has nothing to keep.
        var fraction = _maxHealth > 0f ? _currentHealth / _maxHealth : 0f;
        _currentHealth = newMax * fraction;
        _maxHealth = newMax;
        RefreshHealthBar();
    }

    private void RefreshHealthBar()
    {
        if (healthSlider)
        {
            healthSlider!.MaxValue = _maxHealth;
            healthSlider.Value = _currentHealth;
        }
        RefreshHealthText();
    }

    private void RefreshHealthText()
    {
        if (healthText)
            healthText!.Text = FormatHealth(_currentHealth);
    }

    private void ShowDamagePopup(float d)
    {
        if (!damageTextPrefab)
            return;
        var at = Transform.Position;
        var start = new Vector3(at.X, MathF.Min(at.Y + popupOffsetY, popupCeilingY - fastRiseY), PopupZ);
        DamagePopup.Show(damageTextPrefab!, start, d, color: null, 1f, fadeIn: true, fastRiseY, riseYTime, fadeStartDelay, fadeDuration);
    }

    private static void StopBattleOnDeath(bool win) => GameController.Instance?.StopAllBulletsAndInput(win);
}
