/*
 * Turns an accepted hit into feedback first and lost health second, and calls Die once health
 * reaches 0. The health bar stays hidden until the first hit of a life; PrepareReuse clears that
 * flag for the next one.
 */
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

public partial class ZombieEnemy
{
    internal const float PopupZ = 8f;
    internal const float CritPopupScale = 1.25f;

    /// <summary>A hit from a hero bullet (or the revive's kill-all); ignored at or below 0 and once dead.</summary>
    public void TakeDamage(float dmg, bool isCrit)
    {
        if (dmg <= 0f || _isDead)
            return;
        GameEvents.OnEnemyHit?.Invoke();
        var now = GameTime.TimeSinceStart;
        // A hit inside the cooldown still hurts but leaves _lastHitTime alone, so steady fire
        // keeps flinching: hits at 1.00, 1.05 and 1.12 flinch at the first and third.
        if (_anim && now - _lastHitTime >= HitCooldown)
        {
            _anim!.ResetTrigger(HashHit);
            _anim.SetTrigger(HashHit);
            _lastHitTime = now;
        }
        if (bloodFXPrefab)
            PooledEffects.Spawn(bloodFXPrefab!, Transform.Position);
        if (!_hpBarShown && healthSlider)
        {
            healthSlider!.GameObject.SetActive(true);
            PopInHealthBar(healthSlider.Transform);
            _hpBarShown = true;
        }
        ShowPopup(dmg, isCrit);
        OnDamaged?.Invoke(dmg);
        // Floored at 0: a hit of 20 on 5 health leaves 0, while the popup and OnDamaged got the
        // full 20.
        _hp = MathF.Max(_hp - dmg, 0f);
        if (healthSlider)
            healthSlider!.Value = _hp;
        SetHealthText(_hp);
        if (_hp <= 0f)
            Die();
    }

    private void ShowPopup(float dmg, bool isCrit)
    {
        if (!damageTextPrefab)
            return;
        var anchor = healthSlider ? healthSlider!.Transform.Position : Transform.Position;
        // Capped one full rise below the ceiling: ceiling 6, rise 2.5 and anchor 4 with offset 1.2
        // start at 3.5, not 5.2.
        var start = new Vector3(anchor.X, MathF.Min(anchor.Y + popupOffsetY, popupCeilingY - fastRiseY), PopupZ);
        // Sprites face the camera already: the lane camera looks straight down its z axis.
        DamagePopup.Show(damageTextPrefab!, start, dmg, isCrit ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f),
            isCrit ? CritPopupScale : 1f, fadeIn: false, fastRiseY, riseYTime, fadeStartDelay, fadeDuration);
    }
}
