/*
 * Covers the privacy note, reached from the settings and from the welcome screen, and the deletion
 * of everything stored. Start seeds a chat message, a like and a banned person before launching,
 * so the app begins with data of several kinds. The browser it registers opens nothing, which
 * makes the app show the note in its own window. The deletion test follows the whole round:
 * cancel, confirm, a fresh start, and a new registration written to disk.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The privacy note, shown here where no browser opens it, and Delete my data.</summary>
public sealed class PrivacyTests
{
    /// <summary>
    /// Without registration the app opens on the welcome screen, which the link test needs. The
    /// caller disposes the server and the app.
    /// </summary>
    private static async Task<(StubListServer Server, AppRun App, NoBrowser Browser)> Start(bool registered = true)
    {
        var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2"));
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1"));
        // The note is read from the assets beside the test binaries, and the file address expected
        // below is built from the same directory.
        var app = AppRun.Create(new TestHost(assetsDirectory: Path.Combine(AppContext.BaseDirectory, "assets")));
        if (registered)
        {
            app.Registered(Sex.Male);
        }
        var browser = new NoBrowser();
        app.Host.Services.Register<IBrowserOpener>(browser);
        // Chat, like and ban are written before Launch, so they are there from the app's start;
        // the preferences hold the first two, a file of its own the third.
        app.Host.Prefs.SetString("w1_chatMessage0", "{\"time\":\"09:00:00 AM\",\"message\":\"hi\"}");
        app.Host.Prefs.SetInt("w2", 1);
        File.WriteAllText(Path.Combine(app.Host.DataDirectory, GameController.fileNameBannedIDs), "{\"Items\":[\"w2\"]}");
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        return (server, app, browser);
    }

    [Fact]
    public async Task WhereNoBrowserOpensTheNoteItIsShownHereWithTheDataDirectory()
    {
        var (server, app, browser) = await Start();
        await using var _ = server;
        using var __ = app;
        UI_Manager.OpenSettingsWindow();
        app.Host.Click(app.Find("PrivacyNoteButton"));
        app.Host.Step();

        // The browser is asked exactly once even though it cannot open the note; the window is the
        // fallback.
        Assert.Equal(["file://" + Path.Combine(AppContext.BaseDirectory, "assets", PrivacyNote.FileName)], browser.Asked);
        var window = app.Find("PrivacyWindow");
        // Being active is not enough, since the note could still lie beneath the settings window,
        // so it must also be uncovered.
        Assert.True(window.ActiveInHierarchy && !UI_Manager.IsCovered(window), "the note is not shown over the settings");
        var body = app.Find("Body").GetComponent<Text>()!.Content;
        // The data directory belongs to this run's host, so finding it shows that the text names
        // the real location.
        foreach (var part in new[] { "What is kept on this device", "What is sent", "people server", "ad network", "analytics", "Delete my data", app.Host.DataDirectory })
        {
            Assert.Contains(part, body, StringComparison.Ordinal);
        }
        // Escape takes away the note alone, as the settings window was open before it.
        app.Host.Press(Key.Escape);
        Assert.False(window.ActiveInHierarchy);
        Assert.True(app.Ui.settingsWindow.ActiveInHierarchy, "closing the note did not return to the settings");
    }

    [Fact]
    public async Task TheWelcomeScreensPrivacyLinkIsATabStopThatEnterOpensAsAClickDoes()
    {
        var (server, app, browser) = await Start(registered: false);
        await using var _ = server;
        using var __ = app;
        app.Host.RunUntil(() => app.Ui.onboardingPanel.ActiveInHierarchy && !app.Ui.loadingScreen.ActiveSelf, "the welcome screen");
        var links = app.Find("Privacy").GetComponent<OpenHyperlinks>()!;
        var es = EventSystem.For(app.Runtime);
        // At most ten stops are tried. If the link is never reached the loop just ends, and the
        // focus assertion below reports it.
        for (var tab = 0; tab < 10 && es.FocusedStop?.Control != links; tab++)
        {
            app.Host.Press(Key.Tab);
        }
        Assert.Equal(new FocusStop(links, 0), es.FocusedStop);
        Assert.True(es.FocusRingShown);

        // Enter has to give the same result as a click: the browser is asked once, then the window
        // opens.
        app.Host.Press(Key.Enter);
        app.Host.Step();
        Assert.Equal(["file://" + Path.Combine(AppContext.BaseDirectory, "assets", PrivacyNote.FileName)], browser.Asked);
        var window = app.Find("PrivacyWindow");
        Assert.True(window.ActiveInHierarchy && !UI_Manager.IsCovered(window), "the note is not shown over the welcome screen");
    }

    [Fact]
    public async Task DeleteMyDataAsksThenEmptiesTheDataDirectoryAndGreetsAsAtAFirstStart()
    {
        var (server, app, _) = await Start();
        await using var __ = server;
        using var ___ = app;
        UI_Manager.OpenSettingsWindow();
        app.Host.Click(app.Find("DeleteMyDataButton"));
        Assert.True(app.Find("DeleteConfirm").ActiveInHierarchy, "Delete my data did not ask first");
        // Cancelling must leave the profile in place, so the id is read back before the second
        // attempt confirms.
        app.Host.Click(app.Find("CancelDeleteButton"));
        Assert.Equal("4242", app.Host.Services.Prefs.GetString("MyID"));

        app.Host.Click(app.Find("DeleteMyDataButton"));
        app.Host.Click(app.Find("ConfirmDeleteButton"));
        // The instance is read afresh on each check, and null counts as not ready, because the
        // restart builds the screens anew.
        app.Host.RunUntil(() => UI_Manager.Instance is { } ui && ui.onboardingPanel.ActiveInHierarchy, "the welcome screen");

        // Nothing at all may remain, not even an empty preferences file; one appears again only
        // with the registration at the end.
        Assert.Empty(Directory.EnumerateFileSystemEntries(app.Host.DataDirectory));
        // Fetched again from the services after the deletion, so the checks read the store now in
        // use and not one held from before.
        var prefs = app.Host.Services.Prefs;
        Assert.Equal("", prefs.GetString("MyID"));
        Assert.False(prefs.HasKey("w1_chatMessage0") || prefs.HasKey("w2"));
        Assert.True(app.Ui.registrationWindow.ActiveInHierarchy);
        Assert.False(app.Ui.girlsViewerWindow.ActiveInHierarchy);
        Assert.Empty(GameController.bannedIDs);
        // The restart must replace the main scene; a second copy loaded beside the old one would
        // fail here.
        Assert.Single(app.Runtime.Scenes.Loaded, s => s.Name == LoadingHelper.MainSceneName);

        // Registering again keeps the new profile in a store made for it.
        app.Host.RunUntil(() => !app.Ui.loadingScreen.ActiveSelf, "the lists of the new start");
        app.Host.Click(app.Find("OkButton"));
        var form = app.Ui.registrationWindow.GetComponent<RegistrationForm>()!;
        app.Host.Click(app.Find("ToggleMale"));
        app.Host.Type(form.NameField, "Kim");
        app.Host.Type(form.AgeField, "40");
        // Next is awaited after the gender, name and age are filled in, since a click on a
        // disabled button would register nothing.
        app.Host.RunUntil(() => form.nextButton.Interactable, "Next to be usable");
        app.Host.Click(form.nextButton);
        Assert.Equal("Kim", app.Host.Services.Prefs.GetString("MyName"));
        // The name read from memory does not show that anything was saved, so the file is checked
        // too.
        Assert.True(File.Exists(Path.Combine(app.Host.DataDirectory, DesktopServices.PrefsFileName)));
    }
}
