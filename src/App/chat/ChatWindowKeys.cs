using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>Escape in the chat window: closes its pop-up menu when it is open, otherwise the window.</summary>
public sealed class ChatWindowKeys : Component, IKeyHandler
{
    /// <summary>The chat window.</summary>
    public ScreenObject window = null!;

    /// <summary>The chat window's pop-up menu.</summary>
    public ScreenObject menu = null!;

    /// <inheritdoc />
    public bool OnKey(KeyPressed e)
    {
        // A window opened from the chat (the person's details) lies over it and takes the key.
        if (e.Key != Key.Escape || window == null || !window.ActiveInHierarchy || UI_Manager.IsCovered(window))
        {
            return false;
        }
        if (menu != null && menu.ActiveSelf)
        {
            menu.SetActive(false);
        }
        else
        {
            window.SetActive(false);
        }
        return true;
    }
}
