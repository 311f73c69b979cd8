using Dating.EndToEnd.Infrastructure;
using SkiaSharp;

namespace Dating.EndToEnd;

/// <summary>A new user registers in the real window, with a first photo picked through the in-app gallery.</summary>
[Collection(WindowCollection.Name)]
public sealed class RegistrationWindowTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // Centres of the registration window's controls and of the in-app gallery's path field, in window pixels.
    private static readonly (int X, int Y) GetStarted = (225, 787);
    private static readonly (int X, int Y) NameField = (225, 326);
    private static readonly (int X, int Y) AgeField = (225, 414);
    private static readonly (int X, int Y) FemaleToggle = (324, 497);
    private static readonly (int X, int Y) AddPhoto = (225, 255);
    private static readonly (int X, int Y) Avatar = (225, 166);
    private static readonly (int X, int Y) Next = (225, 818);
    private static readonly (int X, int Y) GalleryPath = (225, 718);

    [SkippableFact]
    public void A_new_user_registers_with_a_photo_from_the_in_app_gallery()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var work = Directory.CreateTempSubdirectory("dating-e2e-photo-").FullName;
        var photo = Path.Combine(work, "me.png");
        using (var bitmap = new SKBitmap(120, 160))
        {
            bitmap.Erase(new SKColor(0x2a, 0x9d, 0x8f));
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(photo, png.ToArray());
        }
        using var s = AppSession.Start(display, ["--picker", "app", "--exit-after", "120"]);
        var app = s.App;
        var window = s.Window;
        // The loading screen covers everything until both people lists are in; then the onboarding panel lies over the
        // registration window at first start.
        s.ShotShowing("Get started").Dispose();
        window.Click(GetStarted.X, GetStarted.Y);

        window.Click(NameField.X, NameField.Y);
        window.Type("Robin");
        window.Click(AgeField.X, AgeField.Y);
        window.Type("30");
        window.Click(FemaleToggle.X, FemaleToggle.Y);
        window.Click(AddPhoto.X, AddPhoto.Y);
        app.WaitForLine("Permission result: Granted", Limit);
        window.Click(GalleryPath.X, GalleryPath.Y);
        window.Type(photo);
        window.Key("Return");
        // The picked photo is read and decoded off the window's thread; it shows in the avatar once it is in.
        s.ShotWhere((_, shot) => shot.Is(Avatar.X, Avatar.Y, "#2a9d8f", 6), "the picked photo in the avatar").Dispose();
        window.Click(Next.X, Next.Y);

        // The photo key is the last one registration writes.
        s.WaitForStored(st => st.Text("UserImage0") != null, "registration to finish");
        var stored = s.Stored();
        Assert.InRange(long.Parse(stored.Text("MyID")!, System.Globalization.CultureInfo.InvariantCulture), 1240582, 99999998);
        Assert.Equal(("Robin", 30L, 1L, photo), (stored.Text("MyName"), stored.Integer("MyAge"), stored.Integer("MyGender"), stored.Text("UserImage0")));

        Assert.Equal(0, s.Close());
        Directory.Delete(work, recursive: true);
    }
}
