using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The round photo in the chat window's header: follows the main photo of the profile card, cut to a centred square
/// (the ring drawn over it makes it round); a placeholder while the card has none.
/// </summary>
public sealed class ChatAvatar : Component
{
    private Sprite? seen;
    private bool started;

    /// <summary>The card's main photo that this avatar follows.</summary>
    public Image source = null!;

    /// <summary>The image that shows the avatar.</summary>
    public Image target = null!;

    /// <summary>Shown while the card has no photo.</summary>
    public Sprite? placeholder;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var now = source?.Sprite;
        if (target == null || (started && ReferenceEquals(now, seen)))
        {
            return;
        }
        started = true;
        seen = now;
        target.Sprite = now is { Texture.IsReleased: false } ? Square(now) : placeholder;
    }

    private static Sprite Square(Sprite s)
    {
        var side = Math.Min(s.Rect.Width, s.Rect.Height);
        var r = new RectF(s.Rect.X + (s.Rect.Width - side) / 2, s.Rect.Y + (s.Rect.Height - side) / 2, side, side);
        return s with { Rect = r };
    }
}
