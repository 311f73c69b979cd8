using Dating.Platform;
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class UI_Manager
{
    private const string PickTitle = "Select a PNG image";
    private const string PickType = "image/png";
    private const string PlaceholderName = "AddPhoto";

    /// <summary>The line of the settings window that says when a picked file could not be read as a picture.</summary>
    public Text? myPhotoProblem;

    /// <summary>The line of the registration window that says when a picked file could not be read as a picture.</summary>
    public Text? registrationPhotoProblem;

    /// <summary>The device gallery: the registered one, else the in-app gallery over the Pictures folder.</summary>
    private IGalleryPicker Gallery
    {
        get
        {
            var services = Runtime.Services;
            var picker = services.Find<IGalleryPicker>();
            if (picker == null)
            {
                picker = new DesktopGalleryPicker(Runtime, new GalleryPickerOptions { Picker = GalleryPickerKind.App });
                services.Register(picker);
            }
            return picker;
        }
    }

    // Own photos are shown at most as large as the preview window; camera photos decoded whole would hold tens of
    // megabytes each.
    private const int StoredPhotoMaxSide = 1280;

    /// <summary>
    /// Loads the picture at a stored path (longest side at most 1,280 pixels) and adds it as a tile at the end of the
    /// strip. A path whose picture cannot be loaded now still gets its tile, marked as missing, so that tiles and
    /// paths stay paired by position and nothing stored is lost because a drive was not mounted.
    /// </summary>
    public void AddNewPhotoFromPath(string path)
    {
        var picture = Gallery.LoadImageAtPath(path, StoredPhotoMaxSide);
        var tile = AddNewPhotoFromTexture(picture, isAvatar: false);
        if (picture == null && tile != null)
        {
            Runtime.Log.Info($"The photo {LogText.Outside(Path.GetFileName(path))} cannot be read now; its tile shows it as missing.");
            MarkMissing(tile, true);
        }
    }

    /// <summary>
    /// Loads again the pictures of the tiles marked as missing; a tile whose file can be read again shows its
    /// photo, and the avatar follows.
    /// </summary>
    public void RetryMissingPhotos()
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null)
        {
            return;
        }
        var items = profile.userProfileItems;
        var found = false;
        for (var i = 0; i < items.Count && i < profile.PhotoPaths.Count; i++)
        {
            var mark = items[i].GetComponent<MissingPhotoMark>();
            if (mark == null || !mark.IsMissing)
            {
                continue;
            }
            var picture = Gallery.LoadImageAtPath(profile.PhotoPaths[i], StoredPhotoMaxSide);
            if (picture != null)
            {
                items[i].SetImage(picture);
                mark.SetMissing(false);
                Runtime.Log.Info($"The photo {LogText.Outside(Path.GetFileName(profile.PhotoPaths[i]))} can be read again.");
                found = true;
            }
        }
        if (found)
        {
            RefreshMyPhotos();
        }
    }

    private static void MarkMissing(UserProfileItem tile, bool missing)
    {
        if (missing)
        {
            tile.SetImage(BrokenPicture.Mark.Texture);
        }
        tile.GetComponent<MissingPhotoMark>()?.SetMissing(missing);
    }

    /// <summary>
    /// Makes a tile for a picture: first (the avatar) or after the other tiles. Without a picture the tile is made
    /// empty, for its caller to mark. Returns the tile, or null without an own profile.
    /// </summary>
    public UserProfileItem? AddNewPhotoFromTexture(Picture? picture, bool isAvatar) =>
        InsertTile(picture, isAvatar ? 0 : MySettings.Instance?.myProfile?.userProfileItems.Count ?? 0);

    // A new tile at a position of the strip and of the profile's tiles, hiding a placeholder.
    private UserProfileItem? InsertTile(Picture? picture, int index)
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null)
        {
            Runtime.Log.Error("A photo tile cannot be made without an own profile.");
            return null;
        }
        var tileObject = ScreenObject.Copy(myUserProfileItemTemplate, myContentViewInfo);
        tileObject.SetActive(true);
        var tile = tileObject.GetComponent<UserProfileItem>()!;
        if (picture != null)
        {
            tile.SetImage(picture);
        }
        FirstPlaceholder(shown: true)?.SetActive(false);
        index = Math.Clamp(index, 0, profile.userProfileItems.Count);
        tileObject.SiblingIndex = index;
        profile.userProfileItems.Insert(index, tile);
        return tile;
    }

    /// <summary>
    /// Deletes a photo of the own strip: its stored path at once (the keys are renumbered), its tile, and frees a
    /// placeholder; then the avatar shows the new first tile or the default, and a notice offers Undo for a few
    /// seconds.
    /// </summary>
    public void DeletePhotoFromNyProfile(UserProfileItem item)
    {
        var settings = MySettings.Instance;
        var profile = settings?.myProfile;
        var index = profile?.userProfileItems.IndexOf(item) ?? -1;
        if (settings == null || profile == null || index < 0)
        {
            Runtime.Log.Error("Only a tile of the own photo strip can be deleted.");
            return;
        }
        var path = index < profile.PhotoPaths.Count ? profile.PhotoPaths[index] : null;
        settings.DeleteUserPhoto(index);
        var picture = RemoveTile(index);
        RefreshMyPhotos();
        ReleaseUnlessShown(picture);
        if (path != null)
        {
            OfferUndo(index, path);
        }
    }

    /// <summary>Picks a new avatar from the gallery (before registration: the registration avatar).</summary>
    public void EditAvatar(int maxSize) => PickForAlbum(maxSize, isAvatar: true);

    /// <summary>Picks one more photo from the gallery, added last (before registration: the registration avatar).</summary>
    public void GetPhotoFromGallery(int maxSize) => PickForAlbum(maxSize, isAvatar: false);

    /// <summary>Picks the registration window's avatar; the path is used when the user presses Next.</summary>
    public void GetFirstAvatar()
    {
        var result = Gallery.PickImage(FirstAvatarPicked, PickTitle, PickType, -1);
        Runtime.Log.Info("Permission result: " + result);
    }

    private void PickForAlbum(int maxSize, bool isAvatar)
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null || profile.ID.Length == 0)
        {
            GetFirstAvatar();
            return;
        }
        // A chooser that answers after the call has returned refreshes the form after its callback instead.
        var returned = false;
        var result = Gallery.PickImage(
            path =>
            {
                AlbumPicked(path, maxSize, isAvatar);
                if (returned)
                {
                    RefreshMyPhotos();
                }
            },
            PickTitle,
            PickType,
            maxSize,
            () =>
            {
                Runtime.Log.Info("Permission result: " + GalleryPermission.Denied);
                RefreshMyPhotos();
            });
        returned = true;
        Runtime.Log.Info("Permission result: " + result);
        RefreshMyPhotos();
    }

    private void AlbumPicked(string? path, int maxSize, bool isAvatar)
    {
        Runtime.Log.Info("Image path: " + LogText.Path(path));
        var profile = MySettings.Instance?.myProfile;
        if (path == null || profile == null)
        {
            return;
        }
        var picture = Gallery.LoadImageAtPath(path, maxSize);
        SayUnreadable(myPhotoProblem, picture == null ? path : null);
        if (picture == null)
        {
            // No tile, so no path either: the two lists stay paired.
            Runtime.Log.Error("Couldn't load texture from " + LogText.Path(path));
            return;
        }
        profile.AddPhotoPath(path, isAvatar);
        AddNewPhotoFromTexture(picture, isAvatar);
    }

    private void FirstAvatarPicked(string? path)
    {
        if (path == null)
        {
            return;
        }
        var settings = MySettings.Instance;
        if (settings?.myProfile is { ID.Length: > 0 } profile)
        {
            // The chooser answered after Next: the registration has ended without a photo, so the pick becomes the
            // new profile's avatar and is stored at once, as the registration would have stored it.
            Runtime.Log.Info("The first photo arrived after the registration; it becomes the avatar.");
            AlbumPicked(path, StoredPhotoMaxSide, isAvatar: true);
            settings.SaveProfileData(profile.ID, profile.Name, profile.Age, (int)profile.Gender, profile.About);
            RefreshMyPhotos();
            return;
        }
        var picture = Gallery.LoadImageAtPath(path, StoredPhotoMaxSide);
        SayUnreadable(registrationPhotoProblem, picture == null ? path : null);
        if (picture == null)
        {
            Runtime.Log.Info("Couldn't load texture from " + LogText.Path(path));
            return;
        }
        myAvatarRegistrationField.Sprite = Sprite.Whole(picture);
        RegistrationForm.myFirstAvatarPath = path;
        myAvatarRegistrationField.GetComponent<AspectRatioHelper>()?.Refresh(picture.Width, picture.Height);
        registrationWindow?.GetComponent<RegistrationForm>()?.FirstPhotoChosen();
    }

    // Beside the photo control the user pressed: which picked file could not be read, or nothing once one could.
    private static void SayUnreadable(Text? line, string? path)
    {
        if (line != null)
        {
            line.Content = path == null ? "" : $"{Path.GetFileName(path)} cannot be read as a picture.";
        }
    }

    // The first "AddPhoto" placeholder in scene order (hidden ones included) whose own flag is shown, or hidden.
    private ScreenObject? FirstPlaceholder(bool shown)
    {
        foreach (var o in Walk(myContentViewInfo))
        {
            if (o.Name == PlaceholderName && o.ActiveSelf == shown)
            {
                return o;
            }
        }
        return null;
    }

    private static IEnumerable<ScreenObject> Walk(ScreenObject root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var o in Walk(child))
            {
                yield return o;
            }
        }
    }
}
