/*
 * Checks how the settings form is filled from the stored profile and what each way of leaving it
 * does: closing it valid, closing it invalid, or pressing Escape. The tests start from the helper
 * Registered, which launches the app with a known user and opens the form; the last one builds its
 * own app because it needs photos. They then compare three things that must agree: the preference
 * store, the fields and toggles of the form, and the notice shown to the user.
 */
using Dating.App;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Profile;

public sealed class SettingsFormTests
{
    // The stored user of these tests: ID 4242, Robin, 30, with the gender given.
    private static async Task<ProfileApp> Registered(Sex gender, string about = "")
    {
        var app = await ProfileApp.StartAsync();
        app.Registered(gender).WithChooser();
        // Set before Launch, so the text is already in the store whenever the app reads the
        // profile.
        app.Prefs.SetString("AboutMe", about);
        app.Launch();
        app.OpenSettings();
        return app;
    }

    /// <summary>
    /// Hidden toggles are included because some tests read the selection after the window has
    /// closed.
    /// </summary>
    private static IEnumerable<string> TogglesOn(ProfileApp app) =>
        app.Ui.mygenderGroupToggles.Owner.GetComponentsInChildren<Toggle>(includeHidden: true).Where(t => t.IsOn).Select(t => t.Owner.Name);

    [Fact]
    public async Task The_window_is_filled_from_the_stored_profile()
    {
        await using var app = await Registered(Sex.Demiboy, about: "Hello there");

        Assert.True(app.Ui.settingsWindow.ActiveSelf);
        Assert.Equal("ID: 4242", app.Ui.myIdText.Content);
        Assert.Equal(("Robin", "30", "Hello there"), (app.Ui.myName.Text, app.Ui.myAge.Text, app.Ui.myAbout.Text));
        Assert.Equal(["ToggleDemiboy"], TogglesOn(app));
        // The user has no photos, so the avatar falls back to the standard picture for the gender;
        // Demiboy gets the male one.
        Assert.Same(app.Ui.standardAvatarMale, app.Ui.myAvatar.Sprite);
    }

    /// <summary>
    /// Sex.All has no toggle, so null stands for "none on" and the expected list is empty.
    /// </summary>
    [Theory]
    [InlineData(Sex.Female, "ToggleFemale")]
    [InlineData(Sex.All, null)]
    public async Task The_toggle_of_the_stored_gender_is_on_and_no_other(Sex gender, string? on)
    {
        await using var app = await Registered(gender);

        Assert.Equal(on == null ? [] : new[] { on }, TogglesOn(app));
        Assert.Same(gender == Sex.Female ? app.Ui.standardAvatarFemale : app.Ui.standardAvatarMale, app.Ui.myAvatar.Sprite);
    }

    [Fact]
    public async Task Closing_a_valid_form_stores_it_and_keeps_the_id()
    {
        await using var app = await Registered(Sex.Male);

        app.Retype(app.Ui.myAge, "31");
        app.Retype(app.Ui.myName, "Robyn");
        app.Click("ToggleFemale");
        app.Retype(app.Ui.myAbout, "New here");
        app.Click("CloseSettingsButton");

        var prefs = app.Prefs;
        // Gender is stored as a number: 1 after choosing Female here, 0 for the Male user in the
        // tests below. The ID is not edited, so it must come through the save unchanged.
        Assert.Equal(("4242", "Robyn", 31, 1, "New here"), (prefs.GetString("MyID"), prefs.GetString("MyName"), prefs.GetInt("MyAge"), prefs.GetInt("MyGender"), prefs.GetString("AboutMe")));
        Assert.False(app.Ui.settingsWindow.ActiveSelf);
        Assert.True(app.Ui.girlsViewerWindow.ActiveSelf);
        // The next move in the viewer takes its person from the men's list.
        app.Click("NextButton");
        Assert.StartsWith("m", app.App.OnShow);
    }

    /// <summary>
    /// The ages 17 and 121 sit just outside the accepted range of 18 to 120. Three spaces count as
    /// a missing name, not as a short one.
    /// </summary>
    [Theory]
    [InlineData("name", "R", "Your name needs at least 2 letters")]
    [InlineData("name", "   ", "Please enter your name")]
    [InlineData("age", "17", "Your age must be 18 or more")]
    [InlineData("age", "121", "Your age must be 120 or less")]
    [InlineData("age", "", "Please enter your age")]
    public async Task Closing_an_invalid_form_stores_nothing_puts_the_stored_values_back_and_says_why(string field, string value, string reason)
    {
        await using var app = await Registered(Sex.Male);
        // The store and the live profile are changed together while the form still shows "Robin".
        // Finding "Stored" in the field after the close proves that it was refilled from the
        // profile and not from the text it had on opening.
        app.Prefs.SetString("MyName", "Stored");
        MySettings.Instance!.myProfile!.Name = "Stored";

        app.Retype(field == "name" ? app.Ui.myName : app.Ui.myAge, value);
        // A valid change made beside the invalid one; it has to be dropped too, so gender 0 and
        // ToggleMale are expected below.
        app.Click("ToggleFemale");
        app.Host.Step();
        Assert.Equal(reason, app.Find<Text>(field == "name" ? "NameFieldProblem" : "AgeFieldProblem").Content);
        app.Click("CloseSettingsButton");

        Assert.Equal(("Stored", 30, 0), (app.Prefs.GetString("MyName"), app.Prefs.GetInt("MyAge"), app.Prefs.GetInt("MyGender")));
        Assert.False(app.Ui.settingsWindow.ActiveSelf);
        Assert.Equal(("Stored", "30"), (app.Ui.myName.Text, app.Ui.myAge.Text));
        Assert.Equal(["ToggleMale"], TogglesOn(app));
        var notice = NoticeBar.Instance!;
        Assert.True(notice.Owner.ActiveInHierarchy);
        // The notice reuses the field's own message, for example "Your changes were not saved.
        // Your age must be 18 or more."
        Assert.Equal($"Your changes were not saved. {reason}.", notice.message.Content);

        Assert.Equal("Open settings", notice.actionLabel.Content);
        // The notice's button must both reopen the form and dismiss the notice.
        app.Click(notice.action);
        Assert.True(app.Ui.settingsWindow.ActiveInHierarchy);
        Assert.False(notice.Owner.ActiveSelf);
    }

    [Fact]
    public async Task Escape_cancels_keeps_the_stored_profile_refills_the_form_and_says_so()
    {
        await using var app = await Registered(Sex.Male);
        app.Retype(app.Ui.myName, "Robyn");
        app.Click("ToggleFemale");

        // A click beside the inputs takes the focus from them, so Escape reaches the window.
        app.Click(app.Ui.myIdText);
        Dating.Platform.Testing.TestHostInput.Press(app.Host, Dating.Platform.Key.Escape);

        Assert.Equal(("Robin", 0), (app.Prefs.GetString("MyName"), app.Prefs.GetInt("MyGender")));
        Assert.False(app.Ui.settingsWindow.ActiveSelf);
        // The window is already hidden here; the refill happens on leaving, so no abandoned text
        // waits for the next opening.
        Assert.Equal("Robin", app.Ui.myName.Text);
        Assert.Equal(["ToggleMale"], TogglesOn(app));
        Assert.Contains("cancelled", NoticeBar.Instance!.message.Content, StringComparison.Ordinal);

        // The notice goes by itself.
        app.Host.Advance(NoticeBar.ReadingSeconds + 1);
        app.Host.Step();
        Assert.Null(NoticeBar.Instance!.Shown);
    }

    [Fact]
    public async Task The_about_text_survives_a_restart_and_a_close()
    {
        await using var app = await Registered(Sex.Male);
        app.Retype(app.Ui.myAbout, "Keep me");
        app.Click("CloseSettingsButton");

        // The second run must fill the field from the store. If it did not, closing the untouched
        // form would save a blank text over "Keep me".
        app.App.Restart();
        app.App.Launch(app.Server.FemaleUrl, app.Server.MaleUrl).UntilListsExamined();
        app.OpenSettings();
        app.Click("CloseSettingsButton");

        Assert.Equal("Keep me", app.Prefs.GetString("AboutMe"));
    }

    [Fact]
    public async Task Filling_again_leaves_the_tiles_alone()
    {
        await using var app = await ProfileApp.StartAsync();
        var a = app.Photo("a.png");
        var b = app.Photo("b.png");
        app.Registered(Sex.Male, a, b).WithChooser().Launch();
        // ToArray takes a snapshot; comparing the live list with itself later would prove nothing.
        var tiles = app.Profile.userProfileItems.ToArray();

        app.OpenSettings();
        app.Click("CloseSettingsButton");
        app.OpenSettings();

        Assert.Equal(tiles, app.Profile.userProfileItems);
        // Counts the children of the view as well, since tiles left over from a second filling
        // could stay there while the list looks right. Children that are not photo tiles are
        // ignored.
        Assert.Equal(2, app.Ui.myContentViewInfo.Children.Count(c => c.GetComponent<UserProfileItem>() != null));
    }
}
