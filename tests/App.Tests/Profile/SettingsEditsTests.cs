/*
 * Drives the running app through its settings form and checks what reaches the preference store.
 * The theory types into two fields, runs one album action and saves through the close button; the
 * facts end with the host's Quit instead, while the form is valid, refused or already shut. Each
 * test starts its own app and sets up the stored user and the chooser before Launch.
 */
using Dating.App;
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.App.Tests.Profile;

/// <summary>What the user typed into the settings form outlives everything the album does, and reaches the store.</summary>
public sealed class SettingsEditsTests
{
    /// <summary>
    /// These names select the switch branch in the theory. "deletion" has no case of its own and
    /// runs as the default, so a name added here without a case would silently test a deletion.
    /// </summary>
    public static TheoryData<string> AlbumActions => ["pick", "late pick", "cancel", "refusal", "deletion"];

    [Theory]
    [MemberData(nameof(AlbumActions))]
    public async Task Typing_survives_the_album_and_Done_saves_it(string action)
    {
        await using var app = await ProfileApp.StartAsync();
        var a = app.Photo("a.png");
        var n = app.Photo("new.png");
        app.Registered(Sex.Male, a).WithChooser().Launch();
        app.OpenSettings();
        app.Retype(app.Ui.myName, "Robyn");
        app.Retype(app.Ui.myAbout, "Typed, not saved yet");

        switch (action)
        {
            case "pick":
                app.Chooser!.Stage(ChooserOutcome.Picked(n));
                app.Click("AddPhoto");
                app.UntilPicked();
                break;
            case "late pick":
                // The chooser answers frames after the button press returned.
                app.Chooser!.Held = new TaskCompletionSource<ChooserOutcome>();
                app.Click("ChangeAvatarButton");
                // Three frames pass with the pick still open, and only then does SetResult
                // complete it. Completing it before the click would make this the same as the
                // "pick" case.
                app.Host.Step(3);
                app.Chooser.Held.SetResult(ChooserOutcome.Picked(n));
                app.UntilPicked();
                break;
            case "cancel":
                app.Chooser!.Stage(ChooserOutcome.Cancelled);
                app.Click("AddPhoto");
                app.UntilPicked();
                break;
            case "refusal":
                app.Chooser!.Stage(new ChooserOutcome(ChooserResult.Refused, Detail: "not allowed"));
                app.Click("AddPhoto");
                app.UntilPicked();
                break;
            default:
                // Item 0 exists because the user was registered with one photo, a.png.
                app.Click(app.Profile.userProfileItems[0].deleteBtn!);
                app.Host.Step();
                break;
        }

        // Checked before the close as well, so a form wiped by the album action is told apart from
        // a save that failed.
        Assert.Equal(("Robyn", "Typed, not saved yet"), (app.Ui.myName.Text, app.Ui.myAbout.Text));
        app.Click("CloseSettingsButton");
        Assert.Equal(("Robyn", "Typed, not saved yet"), (app.Prefs.GetString("MyName"), app.Prefs.GetString("AboutMe")));
    }

    [Fact]
    public async Task Closing_the_app_with_the_settings_open_saves_the_form_as_Done_would()
    {
        await using var app = await ProfileApp.StartAsync();
        var n = app.Photo("new.png");
        app.Registered(Sex.Male).WithChooser(ChooserOutcome.Picked(n)).Launch();
        app.OpenSettings();
        app.Retype(app.Ui.myName, "Robyn");
        app.Click("AddPhoto");
        app.UntilPicked();

        app.Host.Runtime.Quit();

        // The user was registered without photos, so the picked file takes slot 0.
        Assert.Equal(("Robyn", n), (app.Prefs.GetString("MyName"), app.Prefs.GetString("UserImage0")));
    }

    [Fact]
    public async Task Closing_the_app_with_a_refused_form_open_stores_nothing_and_says_why()
    {
        await using var app = await ProfileApp.StartAsync();
        app.Registered(Sex.Male).WithChooser().Launch();
        app.OpenSettings();
        app.Retype(app.Ui.myName, "Robyn");
        // One bad field holds back the whole form: the name "Robyn" is valid, yet the store must
        // still say "Robin".
        app.Retype(app.Ui.myAge, "12");

        app.Host.Runtime.Quit();

        Assert.Equal("Robin", app.Prefs.GetString("MyName"));
        Assert.Contains("The settings form was not saved as the app closed: Your age must be 18 or more.", app.LogTexts);
    }

    [Fact]
    public async Task Closing_the_app_with_the_settings_shut_writes_nothing()
    {
        await using var app = await ProfileApp.StartAsync();
        app.Registered(Sex.Male).WithChooser().Launch();
        app.OpenSettings();
        // A one-letter name is refused, so this close stores nothing.
        app.Retype(app.Ui.myName, "R");
        app.Click("CloseSettingsButton");
        // Written after the form was shut, so a save made during Quit would replace this value and
        // be caught below.
        app.Prefs.SetString("MyName", "Changed elsewhere");

        app.Host.Runtime.Quit();

        Assert.Equal("Changed elsewhere", app.Prefs.GetString("MyName"));
    }
}
