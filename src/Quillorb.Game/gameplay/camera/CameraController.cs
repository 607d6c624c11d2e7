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
    [Authored] private Camera? targetCamera;
    [Authored] private float zoomDuration = 1f;
    [Authored] private Vector3 defaultPosition;
    [Authored] private float defaultSize = float.NaN;

    private Tween? _zoomTween;
    private Tween? _moveTween;

    /// <summary>The orthographic camera that is tweened; the camera on this object unless set.</summary>
    public Camera? TargetCamera
    {
        get => targetCamera;
        set => targetCamera = value;
    }

    /// <summary>Seconds of every zoom and move.</summary>
    public float ZoomDuration
    {
        get => zoomDuration;
        set => zoomDuration = value;
    }

    /// <summary>The battle view's camera position.</summary>
    public Vector3 DefaultPosition
    {
        get => defaultPosition;
        set => defaultPosition = value;
    }

    /// <summary>The battle view's orthographic size.</summary>
    public float DefaultSize
    {
        get => defaultSize;
        set => defaultSize = value;
    }

    protected override void OnCreated()
    {
        targetCamera ??= GetComponent<Camera>();
        if (targetCamera is null)
            return;
        if (IsZero(defaultPosition))
            defaultPosition = targetCamera.Transform.Position;
        if (float.IsNaN(defaultSize))
            defaultSize = targetCamera.OrthographicSize;
    }

    /// <summary>Zooms to a view as given: a NaN size or a zero position is taken as it comes (z stays this object's).</summary>
    public void ZoomIn(float targetSize, Vector3 targetPosition, Action? onComplete = null)
    {
        StopTweens();
        var camera = RequireCamera();
        var z = Transform.Position.Z;
        _zoomTween = ZoomSize(camera, targetSize);
        _moveTween = camera.Transform.TweenMove(new Vector3(targetPosition.X, targetPosition.Y, z), zoomDuration).OnComplete(onComplete);
    }

    /// <summary>Zooms back to the battle view: a NaN size or a zero position stands for the default.</summary>
    public void ZoomOut(float targetSize, Vector3 targetPosition, Action? onComplete = null)
    {
        StopTweens();
        var camera = RequireCamera();
        var size = float.IsNaN(targetSize) ? defaultSize : targetSize;
        var position = IsZero(targetPosition) ? defaultPosition : targetPosition;
        defaultPosition.Z = Transform.Position.Z;
        _zoomTween = ZoomSize(camera, size);
        _moveTween = camera.Transform.TweenMove(position, zoomDuration).OnComplete(onComplete);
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
        }, size, zoomDuration).SetTarget(camera);

    private Camera RequireCamera() =>
        targetCamera ?? throw new InvalidOperationException($"{nameof(CameraController)} on \"{GameObject.Name}\" has no camera to move.");

    // The engine's vector equality: closer than 1e-5.
    private static bool IsZero(Vector3 v) => v.LengthSquared() < 9.9999994e-11f;
}
