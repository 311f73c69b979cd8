using Dating.Platform;

namespace Dating.App;

/// <summary>
/// The mark on an own photo tile whose file cannot be read now (moved, on a drive not mounted, no permission): the
/// tile keeps its place and its stored path, and shows the photo again once the file can be read.
/// </summary>
public sealed class MissingPhotoMark : Component
{
    /// <summary>The mark shown over the tile while its file cannot be read.</summary>
    public ScreenObject mark = null!;

    /// <summary>True while the tile's file cannot be read.</summary>
    public bool IsMissing => mark.ActiveSelf;

    /// <summary>Shows or hides the mark.</summary>
    public void SetMissing(bool missing) => mark.SetActive(missing);
}
