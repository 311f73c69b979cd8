using Dating.Platform;
using Dating.Platform.Devices.Gallery;

namespace Dating.App;

public sealed partial class UI_Manager
{
    /// <summary>How long a deleted photo can be brought back, in seconds.</summary>
    public const float UndoSeconds = 6;

    private const string DeletedNotice = "Photo deleted.";

    private Action? undoDeletion;
    private float undoUntil;

    /// <summary>
    /// Brings back the photo deleted last while its few seconds last (the notice's Undo, Ctrl+Z in the settings
    /// window); false when there is nothing to bring back.
    /// </summary>
    public bool UndoDeletion()
    {
        var undo = undoDeletion;
        undoDeletion = null;
        if (undo == null || Runtime.Time.UnscaledTime > undoUntil)
        {
            return false;
        }
        var notice = NoticeBar.Instance;
        if (notice?.Shown == DeletedNotice)
        {
            notice.Hide();
        }
        undo();
        return true;
    }

    // After a deletion: the notice with Undo, and Ctrl+Z, for a few seconds.
    private void OfferUndo(int index, string path)
    {
        undoDeletion = () => RestorePhoto(index, path);
        undoUntil = Runtime.Time.UnscaledTime + UndoSeconds;
        NoticeBar.Instance?.Show(DeletedNotice, UndoSeconds, "Undo", () => UndoDeletion());
    }

    /// <summary>
    /// Drops the photos added since the profile was last stored, paths and tiles, so that a cancelled settings form
    /// leaves the album as stored. Stored paths and their order are kept.
    /// </summary>
    public void DropUnsavedPhotos()
    {
        var settings = MySettings.Instance;
        var profile = settings?.myProfile;
        if (settings == null || profile == null)
        {
            return;
        }
        // Additions are the only changes kept in memory alone (a deletion stores the whole list at once), so the
        // stored list is the album's list with the additions left out, in the same order.
        var stored = settings.StoredPhotoPaths();
        var paths = profile.PhotoPaths;
        var dropped = new List<Picture?>();
        for (int i = 0, s = 0; i < paths.Count;)
        {
            if (s < stored.Count && paths[i] == stored[s])
            {
                i++;
                s++;
                continue;
            }
            paths.RemoveAt(i);
            dropped.Add(RemoveTile(i));
        }
        if (dropped.Count == 0)
        {
            return;
        }
        Runtime.Log.Info($"{dropped.Count} photo(s) added in the cancelled form were dropped.");
        RefreshMyPhotos();
        dropped.ForEach(ReleaseUnlessShown);
    }

    // Undo of a deletion: the path goes back to its place in the profile and the store, and the tile with it.
    private void RestorePhoto(int index, string path)
    {
        var settings = MySettings.Instance;
        if (settings?.myProfile == null)
        {
            return;
        }
        settings.RestoreUserPhoto(index, path);
        var picture = Gallery.LoadImageAtPath(path, StoredPhotoMaxSide);
        var tile = InsertTile(picture, index);
        if (picture == null && tile != null)
        {
            MarkMissing(tile, true);
        }
        Runtime.Log.Info("A deleted photo was brought back.");
        RefreshMyPhotos();
    }

    // Takes the tile at an index out of the strip and frees a placeholder; returns its picture, for the caller to
    // release once the avatar no longer shows it.
    private Picture? RemoveTile(int index)
    {
        var items = MySettings.Instance!.myProfile!.userProfileItems;
        var item = items[index];
        var picture = item.image?.Sprite?.Texture;
        items.RemoveAt(index);
        FirstPlaceholder(shown: false)?.SetActive(true);
        item.Owner.Destroy();
        return picture;
    }

    // The album loaded a tile's picture for that tile alone; it goes with the tile unless something still shows it.
    private void ReleaseUnlessShown(Picture? picture)
    {
        if (picture != null && !BrokenPicture.IsMark(picture) && previewImage?.Sprite?.Texture != picture && myAvatar.Sprite?.Texture != picture)
        {
            picture.Release();
        }
    }
}
