/*
 * Drives the in-app gallery through a TestHost with simulated clicks and key presses and checks
 * which path reaches the picker's callback. The constructor fills a Pictures folder under the
 * host's data directory, OpenGallery starts a picker on it and steps the host until the window
 * exists, and the test then works on that window. Answers gather in one list: while it is empty
 * the gallery has not answered, and a single null in it means a cancelled pick. Pictures or
 * folders that a test wants listed are created before OpenGallery.
 */
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Testing;
using Dating.Tests.Fixtures;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class GalleryWindowTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly string pictures;
    /// <summary>
    /// The callback adds one entry per call, so comparing with a one-item list also proves that it
    /// ran just once so far.
    /// </summary>
    private readonly List<string?> answers = [];

    public GalleryWindowTests()
    {
        pictures = Path.Combine(host.DataDirectory, "Pictures");
        Directory.CreateDirectory(pictures);
        // The names are in alphabetical order and the tests rely on it: index 0 in the window's
        // lists is beach.png and index 1 is cat.jpg.
        foreach (var name in new[] { "beach.png", "cat.jpg", "dog.png" })
        {
            GalleryImagesTests.WritePicture(Path.Combine(pictures, name), 640, 480);
        }
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not offered");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// PickImage returns only the permission; the window appears while the host steps, hence the
    /// wait. With no choosers passed, the in-app gallery is all the picker can use.
    /// </summary>
    private GalleryWindow OpenGallery(params IFileChooser[] choosers)
    {
        var picker = new DesktopGalleryPicker(host.Runtime, new GalleryPickerOptions { PicturesFolder = pictures }, choosers);
        Assert.Equal(GalleryPermission.Granted, picker.PickImage(answers.Add, "Select a PNG image", "image/png", -1));
        host.RunUntil(() => GalleryWindow.Find(host.Runtime) != null, "the in-app gallery to open");
        return GalleryWindow.Find(host.Runtime)!;
    }

    private void AssertClosed()
    {
        // The window gets one more host step after the answer in which to go away.
        host.Step();
        Assert.Null(GalleryWindow.Find(host.Runtime));
    }

    [Fact]
    public void The_gallery_shows_the_folders_pictures_and_a_click_on_a_thumbnail_picks_it()
    {
        var window = OpenGallery();
        Assert.Equal(["beach.png", "cat.jpg", "dog.png"], window.Paths.Select(Path.GetFileName));
        // The paths are listed before the thumbnails are ready, so the sprites are awaited before
        // their textures are read.
        host.RunUntil(() => window.Pictures.All(p => p.Sprite != null), "the thumbnails");
        Assert.All(window.Pictures, p => Assert.True(p.Sprite!.Texture.Width <= GalleryWindow.ThumbnailSide));

        host.Click(window.Thumbnails[1]);

        Assert.Equal([Path.Combine(pictures, "cat.jpg")], answers);
        AssertClosed();
    }

    [Fact]
    public void A_typed_path_is_taken_only_when_a_file_is_there()
    {
        var window = OpenGallery();
        // This file lies outside the listed folder, so no thumbnail leads to it and only the typed
        // path can.
        var elsewhere = GalleryImagesTests.WritePicture(Path.Combine(host.DataDirectory, "elsewhere.png"), 20, 20);

        host.Type(window.PathField, elsewhere + ".missing");
        host.Click(window.OpenButton);
        // Empty, not a single null: a path without a file leaves the gallery open with a note, and
        // the same window takes the second try.
        Assert.Empty(answers);
        Assert.NotEqual("", window.Note.Content);

        // The rejected path is still in the field, so it is selected and deleted before the next
        // one is typed.
        host.Click(window.PathField);
        host.Press(Key.A, KeyModifiers.Control);
        host.Press(Key.Backspace);
        host.Type(window.PathField, elsewhere);
        host.Press(Key.Enter);

        Assert.Equal([elsewhere], answers);
        AssertClosed();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_and_escape_pick_nothing(bool byEscape)
    {
        var window = OpenGallery();

        if (byEscape)
        {
            host.Press(Key.Escape);
        }
        else
        {
            host.Click(window.CancelButton);
        }

        Assert.Equal([null], answers);
        AssertClosed();
    }

    [Fact]
    public void Where_no_system_chooser_is_there_the_in_app_gallery_opens_instead()
    {
        // An Unavailable outcome sends the picker on to its own gallery. A cancel would be an
        // answer instead.
        var portal = new StagedChooser("portal", new ChooserOutcome(ChooserResult.Unavailable, Detail: "no bus"));

        var window = OpenGallery(portal);
        host.Click(window.Thumbnails[0]);

        Assert.Equal([Path.Combine(pictures, "beach.png")], answers);
        Assert.Single(portal.Requests);
    }

    [Fact]
    public void A_file_that_does_not_decode_shows_the_broken_mark_says_so_when_clicked_and_is_not_picked()
    {
        File.WriteAllText(Path.Combine(pictures, "broken.png"), "not a picture");
        var window = OpenGallery();
        var at = window.Paths.ToList().IndexOf(Path.Combine(pictures, "broken.png"));
        // This wait ends for the broken file too, because its picture gets the broken mark as a
        // sprite rather than staying null.
        host.RunUntil(() => window.Pictures.All(p => p.Sprite != null), "the thumbnails");

        Assert.Same(BrokenPicture.Mark, window.Pictures[at].Sprite);
        Assert.NotSame(BrokenPicture.Mark, window.Pictures[0].Sprite);
        Assert.Contains(host.Logged.Lines, l => l.Text.StartsWith("The gallery shows broken.png as broken: ", StringComparison.Ordinal));

        host.Click(window.Thumbnails[at]);
        Assert.Empty(answers);
        Assert.Equal("broken.png cannot be read as a picture.", window.Note.Content);

        // The same file typed by its path is refused alike.
        host.Type(window.PathField, Path.Combine(pictures, "broken.png"));
        host.Click(window.OpenButton);
        Assert.Empty(answers);
        Assert.Equal("broken.png cannot be read as a picture.", window.Note.Content);
    }

    [Fact]
    public void Folders_open_with_a_click_and_up_goes_back_by_button_and_by_keys()
    {
        var holidays = Directory.CreateDirectory(Path.Combine(pictures, "Holidays")).FullName;
        // A folder whose name starts with a dot is not listed, so Holidays is the only entry
        // expected below.
        Directory.CreateDirectory(Path.Combine(pictures, ".cache"));
        var sea = GalleryImagesTests.WritePicture(Path.Combine(holidays, "sea.png"), 40, 30);
        var window = OpenGallery();
        Assert.Equal([holidays], window.FolderPaths);

        host.Click(window.FolderTiles[0]);
        host.Step();
        Assert.Equal(holidays, window.Folder);
        Assert.Equal([sea], window.Paths);
        Assert.Empty(window.FolderPaths);

        host.Click(window.UpButton);
        host.Step();
        Assert.Equal(pictures, window.Folder);
        // Three pictures plus the Holidays folder make 4; notes.txt and .cache are not counted.
        Assert.Equal(4, window.Paths.Count + window.FolderPaths.Count);

        // Alt+Up climbs above the folder the gallery started in, so browsing is not confined to
        // the pictures folder.
        host.Press(Key.Up, KeyModifiers.Alt);
        Assert.Equal(Path.GetDirectoryName(pictures), window.Folder);

        // Typing a folder's path opens it; its picture is then picked with a click.
        host.Type(window.PathField, holidays);
        host.Press(Key.Enter);
        host.Step();
        host.Click(window.Thumbnails[0]);
        Assert.Equal([sea], answers);
    }

    [Fact]
    public void A_long_file_name_keeps_to_one_line_of_its_tile()
    {
        var longName = Path.Combine(pictures, "IMG_20240812_183512_holiday_at_the_seaside_with_everyone.png");
        GalleryImagesTests.WritePicture(longName, 20, 20);
        var window = OpenGallery();
        host.Step();

        // Names and Paths run in parallel, so a path's index finds its label.
        var name = window.Names[window.Paths.ToList().IndexOf(longName)];
        var layout = name.LayoutNow();
        Assert.Single(layout.Lines);
        // The lower bound of 1 rules out an empty line; the upper one lets the text pass the
        // label's width by half a unit at most.
        Assert.InRange(layout.ContentWidth, 1, name.Rect.ComputedRect.Width + 0.5f);
    }
}
