namespace Quillorb.Engine.UI;

/// <summary>A component told when the pointer goes up on its object (UI, or a world object with a collider).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called in the frame's pointer pass (step 4), before frame updates.</summary>
    void OnPointerUp(PointerEventData eventData);
}
