using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Cycles the caption of a loading text: each caption of <see cref="texts"/> in turn, <see cref="delta"/> seconds of
/// unscaled time apart, wrapping from the last to the first. The next change is counted from the moment of a change.
/// </summary>
public sealed class LoadingAnim : Component
{
    /// <summary>Seconds between two captions.</summary>
    public float delta = 0.5f;

    /// <summary>The captions, shown in turn; the scene gives at least one.</summary>
    public string[] texts = [];

    private float nextTime;
    private int i;
    private Text? txt;

    /// <summary>The index of the caption shown.</summary>
    internal int Index => i;

    /// <summary>The time at which the next caption is due.</summary>
    internal float NextTime => nextTime;

    /// <summary>At creation: shows the first caption and sets the first due time.</summary>
    protected override void Awake()
    {
        txt = GetComponent<Text>();
        Show();
        nextTime = Runtime.Time.UnscaledTime + delta;
    }

    /// <summary>Every frame: once the due time has passed, shows the next caption and sets the next due time.</summary>
    protected override void Update()
    {
        var now = Runtime.Time.UnscaledTime;
        if (nextTime < now)
        {
            i = texts.Length == 0 ? 0 : (i + 1) % texts.Length;
            Show();
            nextTime = now + delta;
        }
    }

    private void Show()
    {
        // Without captions (a set-up fault of the scene) the text keeps what it has.
        if (txt != null && i < texts.Length)
        {
            txt.Content = texts[i];
        }
    }
}
