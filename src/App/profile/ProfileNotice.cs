using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// A short notice over the viewer about the own profile's form (changes not saved and why, changes cancelled),
/// with a control that opens the settings again. It goes by itself after a few seconds or at a press of its close
/// control.
/// </summary>
public sealed class ProfileNotice : Component
{
    /// <summary>How long a notice stays, in seconds.</summary>
    public const float ShownSeconds = 8;

    private float hideAt;

    /// <summary>The notice's text.</summary>
    public Text message = null!;

    /// <summary>The control that opens the settings window again.</summary>
    public Button reopenButton = null!;

    /// <summary>Shows a message (replacing the one shown) for <see cref="ShownSeconds"/>.</summary>
    public void Show(string text)
    {
        message.Content = text;
        hideAt = Runtime.Time.UnscaledTime + ShownSeconds;
        Owner.SetActive(true);
        Runtime.Log.Info("Profile notice: " + text);
    }

    /// <summary>Handler of the reopen control: the settings window opens and the notice goes.</summary>
    public void ReopenSettings()
    {
        Hide();
        UI_Manager.OpenSettingsWindow();
    }

    /// <summary>Hides the notice.</summary>
    public void Hide() => Owner.SetActive(false);

    /// <summary>Every frame while shown: the notice goes when its time is up.</summary>
    protected override void Update()
    {
        if (Runtime.Time.UnscaledTime >= hideAt)
        {
            Hide();
        }
    }
}
