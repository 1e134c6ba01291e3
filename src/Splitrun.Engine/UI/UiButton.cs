using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// A pressable button: <see cref="OnClick"/> fires when a press that went down on it is released over it.
/// The graphics on its object and below are what the press must hit.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private int heldBy;

    public GameEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by at least one pointer: the renderer draws the pressed look.</summary>
    public bool IsPressed => heldBy > 0;

    /// <summary>How many clicks it has fired; for tools and tests.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) heldBy++;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (heldBy > 0) heldBy--;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        ClickCount++;
        OnClick.Invoke();
    }

    internal override void NotifyDeactivated()
    {
        // A hidden button gets no pointer up; it must not come back looking pressed.
        heldBy = 0;
        base.NotifyDeactivated();
    }
}
