using System.Numerics;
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
    private float builtBottom;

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
        KeepInView();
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

    /// <summary>At creation: registers itself and notes where the bar's bottom was built.</summary>
    protected override void Awake()
    {
        instance = this;
        builtBottom = bar.Rect.AnchoredPosition.Y;
    }

    /// <summary>Every frame: closes the notice once its time is up, and keeps it where the window shows it.</summary>
    protected override void Update()
    {
        if (!bar.ActiveSelf)
        {
            return;
        }
        if (Runtime.Time.UnscaledTime >= hideAt)
        {
            Hide();
            return;
        }
        KeepInView();
    }

    // Screens taller than the window (a larger text size) scroll under it: the bar's bottom stays where it was built or
    // above the window's bottom edge, whichever is higher, so that the notice is read wherever they are scrolled to.
    private void KeepInView()
    {
        if (bar.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var shownBottom = (Runtime.Screen.Height - canvas.Offset.Y) / canvas.ScaleFactor - 16;
        var y = Math.Min(builtBottom, shownBottom);
        if (bar.Rect.AnchoredPosition.Y != y)
        {
            bar.Rect.AnchoredPosition = new Vector2(0, y);
        }
    }
}
