using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// A short message over the screens for a few seconds ("Reported. …", "Changes were not saved …"), optionally with one
/// control (Undo, Open settings) that runs its handler once and closes the notice. A new notice replaces the one shown.
/// </summary>
public sealed class NoticeBar : Component
{
    private static NoticeBar? instance;
    private Action? onAction;
    private float hideAt;

    /// <summary>The bar; hidden while no notice is shown.</summary>
    public ScreenObject bar = null!;

    /// <summary>The notice's text.</summary>
    public Text message = null!;

    /// <summary>The notice's control; hidden for a notice without one.</summary>
    public Button action = null!;

    /// <summary>The control's label.</summary>
    public Text actionLabel = null!;

    /// <summary>How long a notice that gives a reason stays, in seconds: long enough to read two lines.</summary>
    public const float ReadingSeconds = 8;

    /// <summary>The registered bar, or the one in the loaded scenes.</summary>
    public static NoticeBar? Instance => SceneInstance.Find(ref instance);

    /// <summary>The text shown now, or null while no notice is shown.</summary>
    public string? Shown => bar.ActiveSelf ? message.Content : null;

    /// <summary>Shows a notice for some seconds, with a control when a label and a handler are given.</summary>
    public void Show(string text, float seconds = 4, string? actionText = null, Action? onAction = null)
    {
        message.Content = text;
        this.onAction = actionText != null ? onAction : null;
        actionLabel.Content = actionText ?? "";
        action.Owner.SetActive(this.onAction != null);
        hideAt = Runtime.Time.UnscaledTime + seconds;
        bar.SetActive(true);
        Runtime.Log.Info($"Notice: {LogText.Outside(text)}");
    }

    /// <summary>Closes the notice; its control's handler is not run.</summary>
    public void Hide()
    {
        onAction = null;
        bar.SetActive(false);
    }

    /// <summary>Handler of the notice's control: closes the notice, then runs the handler it was shown with.</summary>
    public void Act()
    {
        var run = onAction;
        Hide();
        run?.Invoke();
    }

    /// <summary>At creation: registers itself.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Every frame: closes the notice once its time is up.</summary>
    protected override void Update()
    {
        if (bar.ActiveSelf && Runtime.Time.UnscaledTime >= hideAt)
        {
            Hide();
        }
    }
}
