using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The arrow keys in the full-size photo: Left and Right step through the photos of the strip the photo was opened
/// from, wrapping at the ends. The card's main photo steps through the card's strip.
/// </summary>
public sealed class PreviewSteps : Component, IKeyHandler
{
    /// <summary>The preview window.</summary>
    public ScreenObject window = null!;

    /// <summary>The preview's image.</summary>
    public Image image = null!;

    /// <summary>The card's strip, for a photo opened from outside any strip.</summary>
    public ScreenObject cardStrip = null!;

    /// <inheritdoc />
    public bool OnKey(KeyPressed e)
    {
        if (e.Key is not (Key.Left or Key.Right) || !window.ActiveInHierarchy || UI_Manager.IsCovered(window) || image.Sprite is not { } shown)
        {
            return false;
        }
        var tiles = StripOf(shown);
        var at = tiles.FindIndex(t => ReferenceEquals(t.image.Sprite, shown));
        if (at < 0)
        {
            at = tiles.FindIndex(t => ReferenceEquals(t.image.Sprite?.Texture, shown.Texture));
        }
        if (at >= 0 && tiles.Count > 1)
        {
            var step = e.Key == Key.Right ? 1 : -1;
            image.Sprite = tiles[(at + step + tiles.Count) % tiles.Count].image.Sprite;
        }
        return true;
    }

    // The shown tiles beside the one whose picture is previewed; the card's strip when that one stands alone.
    private List<UserProfileItem> StripOf(Sprite shown)
    {
        var source = Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects())
            .Select(o => o.GetComponent<UserProfileItem>())
            .FirstOrDefault(t => t != null && ReferenceEquals(t.image?.Sprite, shown));
        var strip = source?.Owner.Parent is { } parent && parent.Children.Count(c => c.GetComponent<UserProfileItem>() != null) > 1 ? parent : cardStrip;
        return strip.Children.Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.GetComponent<UserProfileItem>())
            .Where(t => t?.image?.Sprite != null)
            .Select(t => t!)
            .ToList();
    }
}
