namespace Quillorb.Engine.UI;

/// <summary>
/// A control that calls its <see cref="OnClick"/> listeners when the pointer is pressed and released over
/// it while it is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners called on each click, in the order added.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Called by the event system after a press and release over this button.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
