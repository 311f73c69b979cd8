using System.Numerics;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The answer a like gives on the card: the heart of the like control grows and settles back, and a "Liked" label
/// shows on the card for a moment. Taking a like back shows neither.
/// </summary>
public sealed class LikeFeedback : Component
{
    /// <summary>How long the heart takes to grow and settle, in seconds.</summary>
    public const float PulseSeconds = 0.45f;

    /// <summary>How long the label stays, in seconds.</summary>
    public const float LabelSeconds = 1.2f;

    private Vector2 restSize;
    private float startedAt = float.NegativeInfinity;

    /// <summary>The heart that grows.</summary>
    public RectTransform heart = null!;

    /// <summary>The "Liked" label on the card.</summary>
    public ScreenObject label = null!;

    /// <summary>True while the heart is grown or growing.</summary>
    public bool Pulsing => heart.SizeDelta != restSize;

    /// <summary>Handler of the like control, after the like itself: plays the answer when the person is now liked.</summary>
    public void Played()
    {
        if (GameController.currentFakeUser is not { iLiked: true })
        {
            label.SetActive(false);
            return;
        }
        startedAt = Runtime.Time.UnscaledTime;
        label.SetActive(true);
        var runtime = Runtime;
        runtime.WhenShown(() => runtime.Log.Info("Like answered: Liked is on show"));
    }

    /// <summary>At creation: keeps the heart's size at rest.</summary>
    protected override void Awake() => restSize = heart.SizeDelta;

    /// <summary>Every frame while it plays: the heart's size on a rise and fall, and the label's time.</summary>
    protected override void Update()
    {
        var t = Runtime.Time.UnscaledTime - startedAt;
        if (t >= LabelSeconds && label.ActiveSelf)
        {
            label.SetActive(false);
        }
        var grow = t is >= 0 and < PulseSeconds ? MathF.Sin(MathF.PI * t / PulseSeconds) * 0.45f : 0;
        var size = restSize * (1 + grow);
        if (size != heart.SizeDelta)
        {
            heart.SizeDelta = size;
        }
    }
}
