namespace Skidvane.Platform;

/// <summary>
/// A push button: a press and release on it (or <see cref="Press"/>) calls <see cref="OnClick"/>, unless it is not
/// interactable. Every click is also announced by <see cref="UiSystem.ButtonClicked"/>, where the click sound plays.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would; returns false (and does nothing) when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        GameObject.Engine.Services.Find<UiSystem>()?.AnnounceClick(this);
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => Press();
}
