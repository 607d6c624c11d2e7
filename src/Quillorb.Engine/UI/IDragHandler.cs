namespace Quillorb.Engine.UI;

/// <summary>A component told, every frame the pointer moves while held, that the press that began on its object is dragging.</summary>
public interface IDragHandler
{
    /// <summary>Called in the frame's pointer pass (step 4), before frame updates.</summary>
    void OnDrag(PointerEventData eventData);
}
