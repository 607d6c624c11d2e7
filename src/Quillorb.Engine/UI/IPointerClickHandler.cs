namespace Quillorb.Engine.UI;

/// <summary>A component told when the pointer is pressed and released over its UI object.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called in the frame's pointer pass (step 4), before frame updates.</summary>
    void OnPointerClick(PointerEventData eventData);
}
