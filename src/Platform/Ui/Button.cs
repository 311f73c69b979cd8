namespace Dating.Platform.Ui;

/// <summary>A control that runs its click handlers, in the order they were added, when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click handlers.</summary>
    public Callback OnClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerClick e)
    {
        if (IsUsable)
        {
            OnClick.Invoke();
        }
    }
}
