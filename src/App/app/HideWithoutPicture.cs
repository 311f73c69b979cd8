using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Keeps an image invisible while it shows no picture (or a released one), so that what lies below, a placeholder
/// or the card's background, shows through instead of a blank panel.
/// </summary>
public sealed class HideWithoutPicture : Component
{
    private Image? image;
    private float shownAlpha = 1;

    /// <summary>
    /// An opaque image that lies below this one (the card's placeholder), hidden while this one shows a picture over
    /// it, so that it is neither painted nor held as a texture under a photo.
    /// </summary>
    public Image? backdrop;

    /// <summary>At creation: takes the image and its alpha as the shown alpha.</summary>
    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image != null)
        {
            shownAlpha = image.Color.A > 0 ? image.Color.A : 1;
            Apply();
        }
    }

    /// <summary>After each frame's updates: hides or shows the image by whether it has a picture.</summary>
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (image == null)
        {
            return;
        }
        var empty = image.Sprite == null || image.Sprite.Texture.IsReleased;
        image.Color = image.Color.WithAlpha(empty ? 0 : shownAlpha);
        if (backdrop != null)
        {
            backdrop.Color = backdrop.Color.WithAlpha(empty ? 1 : 0);
        }
    }
}
