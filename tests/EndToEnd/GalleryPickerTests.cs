/*
 * Walks the real window from the onboarding through the gallery to the registration avatar, over a
 * temporary home with an unreadable .png and a good photo one folder deeper. Each click follows a
 * wait for what the previous step brings up, so the order matters. Only the last check reads
 * pixels.
 */
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>A new user picks the first photo in the real window's in-app gallery, through a folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryPickerTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_file_that_cannot_be_read_says_so_and_a_photo_in_a_folder_is_picked()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var home = Directory.CreateTempSubdirectory("dating-gallery-home-").FullName;
        var pictures = Directory.CreateDirectory(Path.Combine(home, "Pictures")).FullName;
        var holidays = Directory.CreateDirectory(Path.Combine(pictures, "Holidays")).FullName;
        TestPhoto.Write(Path.Combine(holidays, "sea.png"));
        // The name passes for a PNG but the content does not decode, so the error must come from
        // reading the file.
        File.WriteAllText(Path.Combine(pictures, "broken.png"), "not a picture");
        // XDG_CONFIG_HOME is set too, since an inherited value would take precedence over
        // HOME/.config.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") };
        using var s = AppSession.Start(display, ["--picker", "app"], environment: environment);

        using (s.ShotShowing("Get started"))
        {
        }
        s.Click("Get started");
        using (s.ShotShowing("Add a photo"))
        {
        }
        s.Click("Add a photo");
        s.App.WaitForLine("The gallery shows broken.png as broken", Limit);
        using (s.ShotShowing("Holidays"))
        {
        }

        s.Click("broken.png");
        using (s.ShotShowing("broken.png cannot be read as a picture."))
        {
        }
        // The failed pick must leave the gallery open, or this folder could not be clicked.
        s.Click("Holidays");
        using (s.ShotShowing("sea.png"))
        {
        }
        s.Click("sea.png");
        using (var shot = s.ShotShowing("Change photo"))
        {
            var (x, y) = s.View!.Named("Avatar")!.Centre;
            shot.Expect([("the picked photo in the avatar", x, y, TestPhoto.Teal)], tolerance: 6);
        }
        Directory.Delete(home, recursive: true);
    }
}
