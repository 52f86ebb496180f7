using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when pressed and released over it with the left button while
/// interactable, or when it has keyboard focus and Enter or Space goes down.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners run in the early-update phase of the frame the click completes.</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    internal override void ProcessKeyboard(InputState input)
    {
        if (!IsInteractable()) return;
        if (input.GetNavigationDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)) OnClick.Invoke();
    }
}
