using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

/// <summary>
/// Sits on the main camera and tweens it between the menu view and the battle view. The battle view is
/// whatever the camera shows when this component is created, unless the designer set it.
/// </summary>
public sealed class CameraController : Component
{
    [Authored] private Camera? _targetCamera;
    [Authored] private float _zoomDuration = 1f;
    [Authored] private Vector3 _defaultPosition;
    [Authored] private float _defaultSize = float.NaN;

    private Tween? _zoomTween;
    private Tween? _moveTween;

    /// <summary>The orthographic camera that is tweened; the camera on this object unless set.</summary>
    public Camera? TargetCamera
    {
        get => _targetCamera;
        set => _targetCamera = value;
    }

    /// <summary>Seconds of every zoom and move.</summary>
    public float ZoomDuration
    {
        get => _zoomDuration;
        set => _zoomDuration = value;
    }

    /// <summary>The battle view's camera position.</summary>
    public Vector3 DefaultPosition
    {
        get => _defaultPosition;
        set => _defaultPosition = value;
    }

    /// <summary>The battle view's orthographic size.</summary>
    public float DefaultSize
    {
        get => _defaultSize;
        set => _defaultSize = value;
    }

    protected override void OnCreated()
    {
        _targetCamera ??= GetComponent<Camera>();
        if (_targetCamera is null)
            return;
        if (IsZero(_defaultPosition))
            _defaultPosition = _targetCamera.Transform.Position;
        if (float.IsNaN(_defaultSize))
            _defaultSize = _targetCamera.OrthographicSize;
    }

    /// <summary>Zooms to a view as given: a NaN size or a zero position is taken as it comes (z stays this object's).</summary>
    public void ZoomIn(float targetSize, Vector3 targetPosition, Action? onComplete = null)
    {
        StopTweens();
        var camera = RequireCamera();
        var z = Transform.Position.Z;
        _zoomTween = ZoomSize(camera, targetSize);
        _moveTween = camera.Transform.TweenMove(new Vector3(targetPosition.X, targetPosition.Y, z), _zoomDuration).OnComplete(onComplete);
    }

    /// <summary>Zooms back to the battle view: a NaN size or a zero position stands for the default.</summary>
    public void ZoomOut(float targetSize, Vector3 targetPosition, Action? onComplete = null)
    {
        StopTweens();
        var camera = RequireCamera();
        var size = float.IsNaN(targetSize) ? _defaultSize : targetSize;
        var position = IsZero(targetPosition) ? _defaultPosition : targetPosition;
        _defaultPosition.Z = Transform.Position.Z;
        _zoomTween = ZoomSize(camera, size);
        _moveTween = camera.Transform.TweenMove(position, _zoomDuration).OnComplete(onComplete);
    }

    /// <summary>Kills the running zoom and move where they stand, without their callbacks.</summary>
    public void StopTweens()
    {
        _zoomTween?.Kill();
        _moveTween?.Kill();
    }

    // The engine camera refuses a size that is not a positive number, so such a frame keeps the size it has.
    private Tween ZoomSize(Camera camera, float size) =>
        Tween.To(() => camera.OrthographicSize, v =>
        {
            if (v > 0f && float.IsFinite(v))
                camera.OrthographicSize = v;
        }, size, _zoomDuration).SetTarget(camera);

    private Camera RequireCamera() =>
        _targetCamera ?? throw new InvalidOperationException($"{nameof(CameraController)} on \"{GameObject.Name}\" has no camera to move.");

    // The engine's vector equality: closer than 1e-5.
    private static bool IsZero(Vector3 v) => v.LengthSquared() < 9.9999994e-11f;
}
