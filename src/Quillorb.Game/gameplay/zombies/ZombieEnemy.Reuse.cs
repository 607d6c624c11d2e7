using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

// The factory keeps its zombies for reuse: an ended one is switched off where a one-off copy was destroyed,
// and a reused one is put back as its template made it before it walks again.
public partial class ZombieEnemy
{
    /// <summary>The template this copy was rented from; null for a one-off copy.</summary>
    internal ZombieEnemy? _template;

    // Tweens kept from the first hit and death of this copy, played again by the next ones.
    private Tween? _barPopIn;
    private Tween? _barShrink;
    private Tween? _secondEffectCall;
    private Action? _spawnSecondEffect;
    private Tween?[]? _dissolves;
    private Material?[]? _ownMaterials;
    private Material?[]? _sharedMaterials;

    // Counts the ends of this copy's lives, so a death sequence of an earlier life stops as a routine did.
    private int _life;

    private void EndCopy()
    {
        if (_template is not null)
            GameObject.SwitchOffAtEndOfFrame(GameObject);
        else
            GameObject.Destroy(GameObject);
    }

    // Switched off or destroyed: what a destroy ended ends here too.
    private void EndLifeWork()
    {
        _life++;
        if (!_isDead)
            return;
        KillIfActive(_barPopIn);
        KillIfActive(_barShrink);
        KillIfActive(_secondEffectCall);
        if (_dissolves is not null)
        {
            foreach (var tween in _dissolves)
                KillIfActive(tween);
        }
    }

    private static void KillIfActive(Tween? tween)
    {
        if (tween is { IsActive: true })
            tween.Kill();
    }

    /// <summary>Puts a switched-off copy back as its template made it; the pool calls it before switching it on.</summary>
    internal void PrepareReuse()
    {
        var template = _template ?? throw new InvalidOperationException($"\"{GameObject.Name}\" was not rented from a template.");
        // Before the poses: a slider lays its fill out as its value changes.
        if (healthSlider && template.healthSlider)
        {
            healthSlider!.MaxValue = template.healthSlider!.MaxValue;
            healthSlider.Value = template.healthSlider.Value;
        }
        if (healthText && template.healthText)
            healthText!.Text = template.healthText!.Text;
        RestorePose(template.Transform, Transform);
        Transform.LocalScale = template.Transform.LocalScale;
        if (healthSlider)
            healthSlider!.GameObject.SetActive(false);
        if (GetComponent<SpriteRenderer>() is { } shadow && template.GetComponent<SpriteRenderer>() is { } shadowTemplate)
        {
            shadow.SortingOrder = shadowTemplate.SortingOrder;
            shadow.Color = shadowTemplate.Color;
        }
        RestoreRenderers(template);
        if (_rb && template._rb)
        {
            _rb!.BodyType = template._rb!.BodyType;
            _rb.Mass = template._rb.Mass;
            _rb.Velocity = Vector2.Zero;
            _rb.AngularVelocity = 0f;
        }
        if (_col)
            _col!.Enabled = true;
        if (_anim)
        {
            _anim!.ResetToDefaultState();
            _anim.Speed = template._anim ? template._anim!.Speed : 1f;
        }

        OnDamaged = null;
        OnDead = null;
        _maxHp = _hp = _damage = _attackSpeed = _speed = _attackDistance = 0f;
        _income = 0;
        _enemyData = null;
        _pm = null;
        _slot = null;
        _topPaused = false;
        _st = State.Walk;
        _nextAttackTime = 0f;
        _isDead = false;
        _hpBarShown = false;
        _committed = false;
        _blockers = 0;
        _lastHitTime = 0f;
        Alive.Add(this);
    }

    // Local poses and own active flags of the whole tree below, child by child as the template has them.
    private static void RestorePose(Transform template, Transform copy)
    {
        var n = Math.Min(template.ChildCount, copy.ChildCount);
        for (var i = 0; i < n; i++)
        {
            var from = template.GetChild(i);
            var to = copy.GetChild(i);
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
            to.GameObject.SetActive(from.GameObject.ActiveSelf);
            RestorePose(from, to);
        }
    }

    private void RestoreRenderers(ZombieEnemy template)
    {
        var n = Math.Min(_renderers.Length, template._renderers.Length);
        for (var i = 0; i < n; i++)
        {
            var r = _renderers[i];
            var from = template._renderers[i];
            if (!r || !from)
                continue;
            r!.Color = from!.Color;
            r.SortingOrder = from.SortingOrder;
            if (_sharedMaterials is not null && i < _sharedMaterials.Length && _ownMaterials![i] is not null)
                r.SharedMaterial = _sharedMaterials[i];
        }
    }

    // The health bar grows in at the first hit.
    private void PopInHealthBar(Transform bar)
    {
        bar.LocalScale = Vector3.Zero;
        if (_barPopIn is null)
            _barPopIn = NewBarPopIn(bar);
        else
            _barPopIn.Restart();
    }

    private void ShrinkHealthBar(Transform barParent)
    {
        if (_barShrink is null)
            _barShrink = NewBarShrink(barParent);
        else
            _barShrink.Restart();
    }

    private void ScheduleSecondDeathEffect()
    {
        if (_secondEffectCall is null)
        {
            // Unscaled, so the burst still comes when a popup freezes the game.
            _secondEffectCall = NewSecondEffectCall();
        }
        else
        {
            _secondEffectCall.Restart();
        }
    }

    private Tween NewSecondEffectCall()
        => Tween.DelayedCall(SecondDeathEffectDelay, _spawnSecondEffect ??= SpawnSecondDeathEffect, unscaled: true)
            .SetLink(GameObject).SetAutoKill(false);

    private static Tween NewBarPopIn(Transform bar) => bar.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetAutoKill(false);

    private Tween NewBarShrink(Transform barParent)
        => barParent.TweenScale(0f, 0.1f).SetEase(Ease.Linear).SetLink(GameObject).SetAutoKill(false);

    /// <summary>
    /// On a copy made ahead, still switched off: its animator finds the parts its clips move, and its health
    /// bar's pop-in (killed at once, as <see cref="BuildDeathAhead"/> does) and its death are built, so its
    /// first life allocates no more than a later one.
    /// </summary>
    internal void BuildFirstLifeAhead()
    {
        if (_anim)
            _anim!.BindClips();
        if (healthSlider && _barPopIn is null)
            (_barPopIn = NewBarPopIn(healthSlider!.Transform)).Kill();
        BuildDeathAhead();
    }

    /// <summary>
    /// On a copy made ahead, still switched off: builds what its first death would build, its tweens killed
    /// at once (before their first advance they set nothing and run no callback, and a restart lists them
    /// anew where tweens made then would be), so that death only restarts them as later deaths do.
    /// </summary>
    internal void BuildDeathAhead()
    {
        _afterDeathEffect ??= AfterDeathEffect;
        _afterDissolve ??= AfterDissolve;
        _ = DestroyCancellationToken; // its source is made at the first read; the death's waits read it
        if (healthSlider && healthSlider!.Transform.Parent is { } barParent && _barShrink is null)
            (_barShrink = NewBarShrink(barParent)).Kill();
        if (_secondEffectCall is null)
            (_secondEffectCall = NewSecondEffectCall()).Kill();
        var n = KeepPartArrays();
        for (var i = 0; i < n; i++)
        {
            var r = _renderers[i];
            // Only a part whose material dissolves: a kept copy takes its amount from it at each death.
            if (!r || _dissolves[i] is not null || r!.SharedMaterial is not { } shared || !shared.TryGetFloat(Material.DissolveAmount, out _))
                continue;
            var own = r.Material;
            r.SharedMaterial = shared; // drawn with the shared one until it dies, as before
            _sharedMaterials[i] = shared;
            _ownMaterials[i] = own;
            (_dissolves[i] = NewDissolve(r, own)).Kill();
        }
    }

    // The kept dissolve, own and shared material of each part, made at the first death or ahead of it.
    [MemberNotNull(nameof(_dissolves), nameof(_ownMaterials), nameof(_sharedMaterials))]
    private int KeepPartArrays()
    {
        var n = _renderers.Length;
        _dissolves ??= new Tween?[n];
        _ownMaterials ??= new Material?[n];
        _sharedMaterials ??= new Material?[n];
        return n;
    }

    // Each part fades out on a material of its own, kept for the next death of this copy.
    private void StartDissolve()
    {
        var n = KeepPartArrays();
        for (var i = 0; i < n; i++)
        {
            var r = _renderers[i];
            if (!r)
                continue;
            if (_dissolves[i] is { } kept && _ownMaterials[i] is { } own)
            {
                var shared = r!.SharedMaterial;
                _sharedMaterials[i] = shared;
                own.SetFloat(Material.DissolveAmount, shared is not null && shared.TryGetFloat(Material.DissolveAmount, out var d) ? d : 0f);
                r.Material = own;
                kept.Restart();
                continue;
            }
            _sharedMaterials[i] = r!.SharedMaterial;
            var material = r.Material;
            _ownMaterials[i] = material;
            _dissolves[i] = NewDissolve(r, material);
        }
    }

    // Apart, so the setter's captures are only allocated for a new tween, not at every part of every death.
    private Tween NewDissolve(SpriteRenderer part, Material material)
        => Tween.Value(1f, 0f, dissolveDuration, v => material.SetFloat(Material.DissolveAmount, v))
            .SetEase(Ease.Linear)
            .SetLink(part.GameObject)
            .SetAutoKill(false);
}
