using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>Base of every screen: lives under a canvas of its own and is switched on and off as a whole.</summary>
public abstract class BaseCanvasUI : Component
{
    public uint windowID { get; protected set; }

    protected Canvas? _canvas;
    protected CanvasScaler? _canvasScaler;

    /// <summary>Called once by the service right after the screen is built; overrides call the base first.</summary>
    public virtual void Init(Canvas canvas)
    {
        _canvas = canvas;
        _canvasScaler = canvas.GameObject.GetComponent<CanvasScaler>();
    }

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    public virtual bool ActiveSelf() => GameObject.ActiveSelf;

    public virtual Vector2 ScreenPointToUIPoint(Vector2 point)
    {
        var scale = _canvas?.ScaleFactor ?? 1f;
        return new Vector2(point.X / scale, point.Y / scale);
    }

    public virtual void Subscribe()
    {
    }
}
