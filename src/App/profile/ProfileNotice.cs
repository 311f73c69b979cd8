using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// A short notice over the screens about the own profile (changes not saved and why, changes cancelled, a photo
/// deleted), optionally with one control (Open settings, Undo) that runs its handler once and closes the notice. It
/// goes by itself after some seconds; a new notice replaces the one shown.
/// </summary>
public sealed class ProfileNotice : Component
{
    /// <summary>How long a notice stays by default, in seconds.</summary>
    public const float ShownSeconds = 8;

    private Action? onAction;
    private float hideAt;

    /// <summary>The notice's text.</summary>
    public Text message = null!;

    /// <summary>The notice's control; hidden for a notice without one.</summary>
    public Button action = null!;

    /// <summary>The control's label.</summary>
    public Text actionLabel = null!;

    /// <summary>The text shown now, or null while no notice is shown.</summary>
    public string? Shown => Owner.ActiveSelf ? message.Content : null;

    /// <summary>Shows a notice for some seconds, with a control when a label and a handler are given.</summary>
    public void Show(string text, float seconds = ShownSeconds, string? actionText = null, Action? onAction = null)
    {
        message.Content = text;
        this.onAction = actionText != null ? onAction : null;
        actionLabel.Content = actionText ?? "";
        action.Owner.SetActive(this.onAction != null);
        hideAt = Runtime.Time.UnscaledTime + seconds;
        Owner.SetActive(true);
        Runtime.Log.Info("Profile notice: " + text);
    }

    /// <summary>Closes the notice; its control's handler is not run.</summary>
    public void Hide()
    {
        onAction = null;
        Owner.SetActive(false);
    }

    /// <summary>Handler of the notice's control: closes the notice, then runs the handler it was shown with.</summary>
    public void Act()
    {
        var run = onAction;
        Hide();
        run?.Invoke();
    }

    /// <summary>Every frame while shown: the notice goes when its time is up.</summary>
    protected override void Update()
    {
        if (Runtime.Time.UnscaledTime >= hideAt)
        {
            Hide();
        }
    }
}
