namespace Quillorb.Engine.UI;

/// <summary>A component told when the pointer goes down on its object (UI, or a world object with a collider).</summary>
public interface IPointerDownHandler
{
    /// <summary>Called in the frame's pointer pass (step 4), before frame updates.</summary>
    void OnPointerDown(PointerEventData eventData);
}
