using Dating.Platform;
using Dating.Platform.Devices.Gallery;

namespace Dating.App;

public sealed partial class UI_Manager
{
    private const string PickTitle = "Select a PNG image";
    private const string PickType = "image/png";
    private const string PlaceholderName = "AddPhoto";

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
    /// Loads the picture at a stored path (longest side at most 1,280 pixels) and adds it as a tile at the end of the strip. A path whose
    /// picture cannot be loaded leaves the album at once, so that tiles and paths stay paired by position.
    /// </summary>
    public void AddNewPhotoFromPath(string path)
    {
        var picture = Gallery.LoadImageAtPath(path, StoredPhotoMaxSide);
        if (picture != null)
        {
            AddNewPhotoFromTexture(picture, isAvatar: false);
            return;
        }
        var settings = MySettings.Instance;
        var paths = settings?.myProfile?.PhotoPaths;
        if (settings == null || paths == null)
        {
            return;
        }
        // Tiles are made in path order, so this path sits right after the paths that already have tiles.
        var at = settings.myProfile!.userProfileItems.Count;
        var index = at < paths.Count && paths[at] == path ? at : paths.IndexOf(path);
        if (index >= 0)
        {
            Runtime.Log.Info($"The photo {path} can no longer be loaded; it leaves the album.");
            settings.DeleteUserPhoto(index);
        }
    }

    /// <summary>Makes a tile for a picture: first (the avatar) or after the other tiles.</summary>
    public void AddNewPhotoFromTexture(Picture picture, bool isAvatar)
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null)
        {
            Runtime.Log.Error("A photo tile cannot be made without an own profile.");
            return;
        }
        var tileObject = ScreenObject.Copy(myUserProfileItemTemplate, myContentViewInfo);
        tileObject.SetActive(true);
        var tile = tileObject.GetComponent<UserProfileItem>()!;
        tile.SetImage(picture);
        FirstPlaceholder(shown: true)?.SetActive(false);
        if (isAvatar)
        {
            tileObject.SiblingIndex = 0;
            profile.userProfileItems.Insert(0, tile);
        }
        else
        {
            tileObject.SiblingIndex = profile.userProfileItems.Count;
            profile.userProfileItems.Add(tile);
        }
    }

    /// <summary>
    /// Deletes a photo of the own strip: its stored path at once (the keys are renumbered), its tile, and frees a
    /// placeholder; then the avatar shows the new first tile or the default.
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
        var picture = item.image?.Sprite?.Texture;
        settings.DeleteUserPhoto(index);
        profile.userProfileItems.RemoveAt(index);
        FirstPlaceholder(shown: false)?.SetActive(true);
        item.Owner.Destroy();
        RefreshMyPhotos();
        // The album loaded the picture for this tile alone; its texture goes with it unless something still shows it.
        if (picture != null && previewImage?.Sprite?.Texture != picture && myAvatar.Sprite?.Texture != picture)
        {
            picture.Release();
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
        Runtime.Log.Info("Image path: " + path);
        var profile = MySettings.Instance?.myProfile;
        if (path == null || profile == null)
        {
            return;
        }
        var picture = Gallery.LoadImageAtPath(path, maxSize);
        if (picture == null)
        {
            // No tile, so no path either: the two lists stay paired.
            Runtime.Log.Error("Couldn't load texture from " + path);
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
        var picture = Gallery.LoadImageAtPath(path, StoredPhotoMaxSide);
        if (picture == null)
        {
            return;
        }
        myAvatarRegistrationField.Sprite = Sprite.Whole(picture);
        RegistrationForm.myFirstAvatarPath = path;
        myAvatarRegistrationField.GetComponent<AspectRatioHelper>()?.Refresh(picture.Width, picture.Height);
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
