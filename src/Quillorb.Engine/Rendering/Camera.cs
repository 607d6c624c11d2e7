using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// An orthographic world camera looking down +z from its object's position (x, y; rotation is not
/// applied). It shows <see cref="OrthographicSize"/> world units above and below its centre, and
/// <see cref="Aspect"/> times that across. Screen points are play-field pixels with the origin at the
/// bottom-left and y up, as input reports them.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [Authored] private float _orthographicSize = 5f;
    [Authored] private Color _backgroundColor = new(0.1f, 0.12f, 0.2f, 1f);
    [Authored] private float _depth;

    internal long _registrationSequence;
    internal bool _registered;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? Main => Hosting.EngineContext.Current.Render.MainCamera;

    /// <summary>Half the view height in world units; must be positive. Tweens may drive it.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be a positive finite number.");
            _orthographicSize = value;
        }
    }

    /// <summary>Clears the frame when this is the first camera drawn.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Cameras draw in ascending depth (later ones on top).</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Play-field size in pixels (the engine's screen size).</summary>
    public int PixelWidth => Engine.ScreenWidth;

    public int PixelHeight => Engine.ScreenHeight;

    /// <summary>Width over height of the play field.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The direction the camera looks: +z.</summary>
    public Vector3 Forward => Vector3.UnitZ;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * _orthographicSize);

    /// <summary>Visible world extent (width, height).</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    /// <summary>
    /// Screen point (pixels, origin bottom-left, y up) to world; the result's z is <c>screen.Z</c>
    /// (depth 0 gives a point on the z = 0 plane).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - PixelWidth * 0.5f) / ppu, c.Y + (screen.Y - PixelHeight * 0.5f) / ppu, screen.Z);
    }

    /// <summary>World point to screen (pixels, origin bottom-left, y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + PixelWidth * 0.5f, (world.Y - c.Y) * ppu + PixelHeight * 0.5f, world.Z - c.Z);
    }

    /// <summary>World units to back-end pixels (origin top-left, y down) for a viewport of the given size.</summary>
    public Matrix3x2 WorldToPixelMatrix(int viewportWidth, int viewportHeight)
    {
        var c = Transform.Position;
        var ppu = viewportHeight / (2f * _orthographicSize);
        return Matrix3x2.CreateTranslation(-c.X, -c.Y)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(viewportWidth * 0.5f, viewportHeight * 0.5f);
    }

    protected internal override void OnEnabled() => Engine.Render.Register(this);

    protected internal override void OnDisabled() => Engine.Render.Unregister(this);
}
