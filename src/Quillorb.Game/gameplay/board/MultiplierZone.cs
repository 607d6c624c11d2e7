using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// A trigger near the bottom of the board: marks each bullet that enters it first and rings it with clones,
/// so that one bullet leaves as <see cref="Multiplier"/> bullets.
/// </summary>
public sealed class MultiplierZone : Component
{
    public const float BaseScale = 0.036565f;
    public const float PeakScale = 0.04658381f;
    public const float PulseTime = 0.1f;

    private const float LightPeak = 0.6f;
    private const float LightLegTime = 0.2f;
    private const int LabelPulses = 3;
    private const int FirstCloneDelayMs = 80;
    private const int CloneIntervalMs = 20;

    [Authored] internal int _multiplier = 1;
    [Authored] internal GameObject? _bulletPrefab;
    [Authored] internal float _spawnRadius = 0.5f;
    [Authored] internal TextRenderer? _multiplierText;
    [Authored] internal Color _highlightColor = Color.White;
    [Authored] internal Transform? _lightRoot;
    [Authored] internal Transform? _lightBottomRoot;

    // Bumped when the board is cleared: clones still on their way belong to bullets that are gone.
    private int _cloneRound;

    public int Multiplier => _multiplier;

    /// <summary>Clones not yet made for bullets that entered before now never come.</summary>
    public void CancelPendingClones() => _cloneRound++;

    protected override void OnCreated()
    {
        if (_lightRoot)
            _lightRoot!.LocalScale = new Vector3(1f, 0f, 1f);
        if (_lightBottomRoot)
            _lightBottomRoot!.LocalScale = new Vector3(1f, 0f, 1f);
        // The pulses' tweens are made with the board, stopped, so the first bullet in only restarts them.
        MakeLightPulse(_lightRoot, LightPeak, ref _lightUp, ref _lightDown);
        MakeLightPulse(_lightBottomRoot, -LightPeak, ref _bottomUp, ref _bottomDown);
        if (_labelPulse is null)
            MakeLabelPulse();
        PooledSequenceBuilder.MakeAhead(this, static z => z.SpawnClonesAsync(null!), LevelPools.ZoneClonings);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<BulletController>();
        if (bullet is null || bullet.HasProcessedMultiplier || bullet.MultipliedByZone)
            return;
        bullet.MultipliedByZone = true;
        bullet.HasProcessedMultiplier = true;
        bullet.NoteMarkedBy(this);
        GameEvents.OnBulletCollisionWithMultiZone?.Invoke();
        PulseLabel(LabelPulses);
        PulseLights();
        SpawnClonesAsync(bullet).Forget();
    }

    // Kept, and made ahead with the zone: bullets go through zones all the time, and the clones of several
    // bullets are often on their way at once.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    internal async ValueTask SpawnClonesAsync(BulletController source)
    {
        // Read now: the zone or the source may be gone by the time the clones appear, and the clones still come.
        var centre = source.Transform.Position;
        var step = 2f * MathF.PI / _multiplier;
        var sourceBody = source._rb2d;
        var count = _multiplier;
        var template = _bulletPrefab;
        var radius = _spawnRadius;
        var round = _cloneRound;
        // The source may also be ended and handed out again meanwhile: clones copy it as it was in this use.
        var use = source.Use;
        var look = BulletLook.Of(source);

        await Wait.Milliseconds(FirstCloneDelayMs);
        for (var i = 1; i < count; i++)
        {
            await Wait.Milliseconds(CloneIntervalMs);
            if (round != _cloneRound)
                return;
            if (template is null)
                continue;
            var offset = new Vector3(MathF.Cos(i * step), MathF.Sin(i * step), 0f) * radius;
            var rotation = Rng.Range(0f, 360f);
            var cloneBullet = template.GetComponent<BulletController>() is { } bulletTemplate
                ? BulletController.Spawn(bulletTemplate, centre + offset, rotation)
                : null;
            var clone = cloneBullet is not null ? cloneBullet.GameObject : GameObject.Instantiate(template, centre + offset, rotation);

            GameObject.FindObjectOfType<InputHandler>()?.NotifyClone();

            if (cloneBullet is not null)
            {
                look = source.LookOf(use, look);
                cloneBullet.CopyStateFrom(look);
                cloneBullet.SetDropped(true);
                cloneBullet.HasProcessedMultiplier = true;
                cloneBullet.MultipliedByZone = true;
            }

            var body = clone.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.BodyType = BodyType.Dynamic;
                // A source switched off is gone, as a destroyed one was.
                if (sourceBody && source.Use == use && source.GameObject.ActiveSelf)
                    body.Velocity = sourceBody!.Velocity;
            }

            var collider = clone.GetComponent<Collider>();
            if (collider is not null)
                collider.IsTrigger = false;
        }
    }

    // The pulses' tweens are kept and played again: bullets pass the zones many times a second.
    private PropertyTween<float>? _lightUp;
    private PropertyTween<float>? _lightDown;
    private PropertyTween<float>? _bottomUp;
    private PropertyTween<float>? _bottomDown;
    private PropertyTween<Vector3>? _labelPulse;

    internal void PulseLights()
    {
        PulseLight(_lightRoot, LightPeak, ref _lightUp, ref _lightDown);
        PulseLight(_lightBottomRoot, -LightPeak, ref _bottomUp, ref _bottomDown);
    }

    // Up to the peak, then back to 0.
    private static void PulseLight(Transform? light, float peak, ref PropertyTween<float>? up, ref PropertyTween<float>? down)
    {
        if (!light)
            return;
        EngineContext.Current.Tweens.Kill(light!);
        light!.LocalScale = new Vector3(1f, 0f, 1f);
        MakeLightPulse(light, peak, ref up, ref down);
        up!.Restart();
    }

    private static void MakeLightPulse(Transform? light, float peak, ref PropertyTween<float>? up, ref PropertyTween<float>? down)
    {
        if (!light || up is not null)
            return;
        var rising = light!;
        var fall = down = rising.TweenScaleY(0f, LightLegTime).SetEase(Ease.InQuad).SetAutoKill(false);
        fall.Kill(); // waits for the rise to end
        up = rising.TweenScaleY(peak, LightLegTime)
            .SetEase(Ease.OutQuad)
            .SetAutoKill(false)
            .OnComplete(fall.Restart);
        up.Kill(); // waits for a bullet
    }

    internal void PulseLabel(int times)
    {
        if (!_multiplierText)
            return;
        var label = _multiplierText!.Transform;
        EngineContext.Current.Tweens.Kill(label);
        label.LocalScale = new Vector3(BaseScale);
        if (_labelPulse is null)
            MakeLabelPulse();
        _labelPulse!.SetLoops(2 * times, LoopType.Yoyo).Restart();
    }

    // Apart from the pulse itself, and called only while there is no tween yet: the completion's closure over
    // the label is made on entry to the method that holds it, whether the tween is made or not.
    private void MakeLabelPulse()
    {
        if (!_multiplierText)
            return;
        var label = _multiplierText!.Transform;
        _labelPulse = label.TweenScale(PeakScale, PulseTime)
            .SetEase(Ease.OutQuad)
            .SetLoops(2 * LabelPulses, LoopType.Yoyo)
            .SetUpdate(true)
            .SetAutoKill(false)
            .OnComplete(() => label.LocalScale = new Vector3(BaseScale));
        _labelPulse.Kill();
    }
}
