using System.Collections;
using System.Globalization;
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class UI_Manager
{
    /// <summary>The longest side, in pixels, that a listed person's photo is decoded at (a scene setting).</summary>
    public int photoMaxSide = 1280;

    /// <summary>Shown on the card while there is nobody to show (set in the scene; may be absent).</summary>
    public ScreenObject? emptyCardNotice;

    /// <summary>
    /// Puts a record on show: stops the loader of the person shown before (releasing that person's decoded
    /// pictures), makes the record's profile the one on show, empties the texts and starts the photo loader. With no
    /// record the card is emptied and the empty-card notice shown.
    /// </summary>
    public void UpdateViewByFakeData(GameController.FakeUserData? data)
    {
        StopAllTasks();
        var previous = GameController.currentFakeUser;
        var profile = data == null ? null : GameController.FindOrCreateProfile(data);
        if (previous != null && previous != profile)
        {
            previous.ReleasePictures();
            if (previewImage?.Sprite?.Texture is { IsReleased: true })
            {
                previewImage.Sprite = null;
            }
        }
        GameController.currentFakeUser = profile;
        HideFakeUserData();
        emptyCardNotice?.SetActive(profile == null);
        if (profile == null)
        {
            StartTask(ShowNobody());
            return;
        }
        LikeButton.UpdateLike(profile);
        StartTask(LoadPhotos(profile));
    }

    /// <summary>Empties every text of the card that shows the ID, the like count, the name and the age.</summary>
    public void HideFakeUserData()
    {
        SetAll(viewIds, "");
        SetAll(viewLikes, "");
        SetAll(viewName, "");
        SetAll(viewAge, "");
    }

    /// <summary>Writes a profile's ID, name, age, like count and gender icon into the card.</summary>
    public void UpdateCurrentFakeUserFields(FakeUserProfile profile)
    {
        SetAll(viewIds, "ID: " + profile.ID);
        SetAll(viewName, profile.Name);
        SetAll(viewAge, profile.Age.ToString(CultureInfo.InvariantCulture));
        SetAll(viewLikes, profile.likes.ToString(CultureInfo.InvariantCulture));
        var icon = profile.Gender == Sex.Female ? sexFemaleSprite : sexMaleSprite;
        foreach (var image in viewSex)
        {
            image.Sprite = icon;
        }
    }

    /// <summary>
    /// The photo loader of a profile: clears the card, then fills it photo by photo in URL order. A photo downloaded
    /// before is decoded again from its kept file and never requested twice; the buttons come back as soon as the
    /// first photo is in. The first steps, up to the first wait, run within the call that starts it.
    /// </summary>
    public IEnumerator LoadPhotos(FakeUserProfile profile)
    {
        DisableFlipPages();
        loadingImage?.SetActive(true);
        yield return StartTask(ClearImages());

        var urls = profile.urlPhotos ?? [];
        var source = GameController.ListUrlOf(profile);
        if (profile.photos == null || profile.photos.Length != urls.Length)
        {
            profile.photos = new Picture?[urls.Length];
        }
        if (profile.photoFiles == null || profile.photoFiles.Length != urls.Length)
        {
            profile.photoFiles = new byte[]?[urls.Length];
        }

        if (profile.isAlreadyLoaded)
        {
            // Every photo is decoded at once in the background, then the whole card is drawn in one frame.
            var decodes = new PictureDecodeRequest?[urls.Length];
            for (var k = 0; k < urls.Length; k++)
            {
                decodes[k] = StartDecode(profile, k);
            }
            foreach (var decode in decodes)
            {
                if (decode != null)
                {
                    yield return decode;
                }
            }
            for (var k = 0; k < urls.Length; k++)
            {
                TakeDecoded(profile, k, decodes[k]);
                MakeTiles(profile, k);
                if (k == 0)
                {
                    _ = ShowMainPhoto(profile);
                    UpdateCurrentFakeUserFields(profile);
                }
            }
            RebuildStrip();
        }
        else
        {
            for (var i = 0; i < urls.Length; i++)
            {
                if (profile.photoFiles[i] != null)
                {
                    var decode = StartDecode(profile, i);
                    if (decode != null)
                    {
                        yield return decode;
                        TakeDecoded(profile, i, decode);
                    }
                    MakeTiles(profile, i);
                }
                else
                {
                    var request = Runtime.Services.Web.GetPicture(urls[i], PhotoDecodeSize(), source);
                    yield return request;
                    PhotoStore.Keep(Runtime, profile, i, request, photoMaxSide);
                    MakeTiles(profile, i);
                    RebuildStrip();
                }
                if (i == 0)
                {
                    var firstOfRun = ShowMainPhoto(profile);
                    UpdateCurrentFakeUserFields(profile);
                    EnableFlipPages();
                    if (firstOfRun && Runtime.ShowsFrames)
                    {
                        // At start-up the face comes first: the other photos are fetched once it is on screen.
                        yield return new WaitForFrameShown(Runtime);
                    }
                }
            }
            profile.isAlreadyLoaded = true;
        }
        loadingImage?.SetActive(false);
        EnableFlipPages();
    }

    /// <summary>Empties the card's photos: the main images at once, then the two strips one tile per frame.</summary>
    public IEnumerator ClearImages()
    {
        foreach (var image in mainVeiwImage)
        {
            image.Sprite = null;
        }
        foreach (var container in new[] { contentProfileInfo, contentViewInfo })
        {
            // A destroyed tile leaves its container at the end of the frame, so one goes per frame.
            while (container != null && container.Children.Count > 0)
            {
                container.Children[0].Destroy();
                yield return WaitForEndOfFrame.Instance;
            }
        }
        yield return null;
    }

    /// <summary>Handler of the details control: opens the details window fully laid out.</summary>
    public void OpenCurrentUserInfo()
    {
        infoWindow.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(infoWindow.Rect);
        LayoutRebuilder.ForceRebuildLayoutImmediate(contentProfileInfo.Rect);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// The size photos are decoded at: never more than the setting or the window's longer side, and no more than it
    /// takes to cover the window's width and the card's height. The card is the largest place a photo fills, and the
    /// preview fits a photo in the window, so either is drawn from the decoded pixels without enlarging them.
    /// </summary>
    internal PictureSize PhotoDecodeSize()
    {
        var screen = Runtime.Screen;
        var window = (int)MathF.Ceiling(Math.Max(screen.Width, screen.Height));
        var maxSide = Math.Clamp(window, 256, Math.Max(256, photoMaxSide));
        var frame = mainVeiwImage.Length > 0 ? mainVeiwImage[0].Owner.Parent : null;
        var canvas = frame?.GetComponentInParent<Canvas>();
        if (frame == null || canvas == null || frame.Rect.ComputedRect.Height <= 0)
        {
            return new PictureSize(maxSide);
        }
        var cardHeight = (int)MathF.Ceiling(canvas.ToScreen(frame.Rect.ComputedRect).Height);
        return new PictureSize(maxSide, (int)MathF.Ceiling(screen.Width), cardHeight);
    }

    private IEnumerator ShowNobody()
    {
        yield return StartTask(ClearImages());
        loadingImage?.SetActive(false);
        EnableFlipPages();
    }

    private PictureDecodeRequest? StartDecode(FakeUserProfile profile, int k)
    {
        var file = profile.photoFiles![k];
        if (file == null || file.Length == 0 || profile.photos![k] is { IsReleased: false })
        {
            return null;
        }
        return PictureDecodeRequest.Start(file, PhotoDecodeSize(), Runtime.Services.Background);
    }

    private void TakeDecoded(FakeUserProfile profile, int k, PictureDecodeRequest? decode)
    {
        if (decode == null)
        {
            return;
        }
        if (decode.Picture == null)
        {
            Runtime.Log.Error($"Photo {k + 1} of {LogText.Outside(profile.ID)} no longer decodes: {decode.Error}");
        }
        profile.photos![k] = decode.Picture;
    }

    private void MakeTiles(FakeUserProfile profile, int k)
    {
        var picture = profile.photos![k];
        foreach (var container in new[] { contentProfileInfo, contentViewInfo })
        {
            if (container == null || fakeProfileItemTemplate == null)
            {
                continue;
            }
            var tile = ScreenObject.Copy(fakeProfileItemTemplate, container);
            tile.Name = $"Photo{k + 1}";
            Accessible.Named(tile, PhotoName(profile, k), AccessibleRole.Image);
            tile.SetActive(true);
            var item = tile.GetComponent<UserProfileItem>();
            if (item != null && picture != null)
            {
                item.SetImage(picture);
            }
        }
    }

    // The spoken name of a photo; the stored name carries the comma the card shows before the age.
    private static string PhotoName(FakeUserProfile profile, int k) => $"Photo {k + 1} of {profile.photos!.Length} of {profile.Name.TrimEnd(',')}";

    // Set once the first main photo of the run is on show.
    private bool firstPhotoShown;

    // Puts the profile's first photo on the card; true when it is the first photo of the run.
    private bool ShowMainPhoto(FakeUserProfile profile)
    {
        var photo = profile.photos!.Length > 0 ? profile.photos[0] : null;
        foreach (var image in mainVeiwImage)
        {
            if (photo == null)
            {
                image.Sprite = null;
                continue;
            }
            image.Sprite = Sprite.Whole(photo);
            Accessible.Named(image.Owner, PhotoName(profile, 0), AccessibleRole.Image);
            image.GetComponent<AspectRatioHelper>()?.Refresh(photo.Width, photo.Height);
        }
        if (photo != null && !firstPhotoShown)
        {
            // How long a start takes to put a face on screen, noted once the frame showing it is on screen; the
            // start-up benchmark waits for this line.
            firstPhotoShown = true;
            var runtime = Runtime;
            runtime.WhenShown(() => runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First photo on show: {LogText.Outside(profile.ID)}, {runtime.Time.RealtimeSinceStartup:0.000} s after start-up.")));
            return true;
        }
        return false;
    }

    private void RebuildStrip()
    {
        if (contentProfileInfo != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(contentProfileInfo.Rect);
        }
    }

    private static void SetAll(Text[] texts, string value)
    {
        foreach (var t in texts)
        {
            t.Content = value;
        }
    }
}
