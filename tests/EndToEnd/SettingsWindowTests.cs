using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

namespace Dating.EndToEnd;

/// <summary>A registered user edits the own profile in the real window's settings.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_refused_Done_says_why_and_closing_the_window_keeps_the_typed_name_and_the_added_photo()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-settings-data-").FullName;
        var photo = TestPhoto.Write(Path.Combine(data, "me.png"));
        RegisteredProfile.StoreIn(data);
        using var s = AppSession.Start(display, ["--picker", "app"], dataDirectory: data);
        OpenSettings(s);

        // An age under 18: the field says so while typing, and Done tells the viewer why nothing was saved.
        Retype(s, "AgeField", "15");
        using (s.ShotShowing("Your age must be 18 or more"))
        {
            s.KeepAsScreen("settings-reasons");
        }
        s.Click("Done");
        using (s.ShotShowing("Your changes were not saved. Your age must be 18 or more."))
        {
            s.KeepAsScreen("not-saved");
        }
        s.Click("Open settings");
        using (s.ShotShowing("My profile"))
        {
            Assert.Equal("34", s.View!.Named("AgeField", "InputField")?.Text);
        }

        // A new name, then a photo: the name stays as typed after the pick.
        Retype(s, "NameField", "Samuel");
        s.Click("AddPhoto");
        using (s.ShotShowing("Select a PNG image"))
        {
        }
        s.Click("Or type the path of a PNG or JPEG file");
        s.Type(photo);
        s.Window.Key("Return");
        using (s.ShotWhere(v => !v.Shows("Select a PNG image"), "the gallery closed"))
        {
            Assert.Equal("Samuel", s.View!.Named("NameField", "InputField")?.Text);
        }

        // The window's close button with the settings open saves the form as Done would.
        WindowManagerMessages.RequestClose(display, s.Window.Window);
        Assert.Equal(0, s.App.WaitForExit(Limit));
        var stored = s.Stored();
        Assert.Equal(("Samuel", 34L, photo), (stored.Text("MyName"), stored.Integer("MyAge"), stored.Text("UserImage0")));
        Directory.Delete(data, recursive: true);
    }

    private static void OpenSettings(AppSession s)
    {
        using (s.ShotShowing("Discover"))
        {
        }
        s.Click("MenuButton");
        using (s.ShotShowing("Settings"))
        {
        }
        s.Click("Settings");
        using (s.ShotShowing("My profile"))
        {
        }
    }

    // Empties the named input of the settings window and types the new text.
    private static void Retype(AppSession s, string field, string typed)
    {
        var (x, y) = s.View!.Named(field, "InputField")!.Centre;
        s.Window.Click(x, y);
        s.Window.Key("a", "ctrl");
        s.Window.Key("BackSpace");
        s.Type(typed);
    }
}
