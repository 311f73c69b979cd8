using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Keyboard use of the app's screens. Escape closes the topmost shown window or panel that can be closed. While the
/// profile viewer is the topmost window, keys press its controls as a click would (a disabled control ignores its
/// key): Right next, D dislike, Left back, L like, I details, C chat, M conversations, R retry when the people could not be
/// loaded. Enter in a form's one-line field presses the window's default button (Get started, Next, Done, Report).
/// </summary>
public sealed class ViewerKeys : Component, IKeyHandler
{
    /// <summary>The container of every window, in drawing order.</summary>
    public ScreenObject screens = null!;

    /// <summary>The profile viewer window.</summary>
    public ScreenObject viewer = null!;

    /// <summary>The viewer's next control.</summary>
    public Button? nextButton;

    /// <summary>The viewer's dislike control.</summary>
    public Button? dislikeButton;

    /// <summary>The viewer's back control.</summary>
    public Button? backButton;

    /// <summary>The viewer's like control.</summary>
    public Button? likeButton;

    /// <summary>The viewer's details control.</summary>
    public Button? detailsButton;

    /// <summary>The viewer's chat control.</summary>
    public Button? chatButton;

    /// <summary>The viewer's conversations control.</summary>
    public Button? conversationsButton;

    /// <summary>The card's Retry control, shown when the people could not be loaded.</summary>
    public Button? retryButton;

    /// <inheritdoc />
    public bool OnKey(KeyPressed e)
    {
        if (e.Modifiers != KeyModifiers.None && e.Modifiers != KeyModifiers.Shift)
        {
            return false;
        }
        if (e.Key == Key.Escape)
        {
            return CloseTopmost();
        }
        if (e.Repeat || !ViewerOnTop())
        {
            return false;
        }
        var button = e.Key switch
        {
            Key.Right => nextButton,
            Key.D => dislikeButton,
            Key.Left => backButton,
            Key.L => likeButton,
            Key.I => detailsButton,
            Key.C => chatButton,
            Key.M => conversationsButton,
            Key.R when retryButton != null && retryButton.Owner.ActiveInHierarchy => retryButton,
            _ => null,
        };
        if (button == null)
        {
            return false;
        }
        if (button.IsUsable)
        {
            button.OnClick.Invoke();
        }
        return true;
    }

    /// <summary>True when the viewer is the topmost shown window and nothing closable is open on it.</summary>
    internal bool ViewerOnTop() => viewer.ActiveInHierarchy && TopWindow() == viewer && Topmost(viewer) == null;

    private ScreenObject? TopWindow()
    {
        for (var i = screens.Children.Count - 1; i >= 0; i--)
        {
            var w = screens.Children[i];
            if (w.ActiveSelf && !w.IsDestroyed)
            {
                return w;
            }
        }
        return null;
    }

    /// <summary>
    /// Presses the first usable default button of the window that holds the object; the handler of Enter in a form's
    /// one-line fields, so that Enter after typing sends the form as Enter elsewhere in the window does.
    /// </summary>
    public static void PressDefaultButtonOf(ScreenObject inside)
    {
        var window = inside;
        while (window.Parent?.GetComponent<ViewerKeys>() == null && window.Parent != null)
        {
            window = window.Parent;
        }
        PressDefaultButton(window);
    }

    private static bool PressDefaultButton(ScreenObject root)
    {
        foreach (var marker in root.GetComponentsInChildren<DefaultButton>())
        {
            if (marker.Owner.GetComponent<Button>() is { IsUsable: true } button)
            {
                button.OnClick.Invoke();
                return true;
            }
        }
        return false;
    }

    private bool CloseTopmost()
    {
        var top = TopWindow();
        if (top == null)
        {
            return false;
        }
        var closer = Topmost(top);
        if (closer == null)
        {
            return false;
        }
        closer.onEscape.Invoke();
        return true;
    }

    // The last shown closable panel in drawing order inside a window, the window itself included.
    private static EscapeCloses? Topmost(ScreenObject root)
    {
        EscapeCloses? found = null;
        Walk(root, ref found);
        return found;
    }

    private static void Walk(ScreenObject o, ref EscapeCloses? found)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (o.GetComponent<EscapeCloses>() is { } c)
        {
            found = c;
        }
        foreach (var child in o.Children)
        {
            Walk(child, ref found);
        }
    }
}
