using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// One photo tile of the profile card and of the own album: shows a picture it is given, opens it large when tapped,
/// and offers a delete control. The picture belongs to whoever made the tile.
/// </summary>
public class UserProfileItem : Component
{
    /// <summary>Shows the tile's picture.</summary>
    public Image image = null!;

    /// <summary>The tile's delete control (set in the template; nothing reads it).</summary>
    public Button? deleteBtn;

    /// <summary>
    /// Shows the whole picture in the tile, keeping its aspect, and hands its size to the first aspect helper of the
    /// tile (shown ones first, then the tile's own object whether shown or not).
    /// </summary>
    public void SetImage(Picture picture)
    {
        image.Sprite = Sprite.Whole(picture);
        image.PreserveAspect = true;
        var helper = Owner.GetComponentInChildren<AspectRatioHelper>() ?? GetComponent<AspectRatioHelper>();
        helper?.Refresh(picture.Width, picture.Height);
    }

    /// <summary>Handler of a tap on the tile: shows its picture in the preview window.</summary>
    public void ShowPreviewImage() => UI_Manager.PreviewImage(image);

    /// <summary>Handler of the tile's delete control: the album removes the photo of this tile.</summary>
    public void DeleteItem() => UI_Manager.Instance?.DeletePhotoFromNyProfile(this);
}
