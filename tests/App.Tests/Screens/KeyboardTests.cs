/*
 * Checks which keys act on the viewer, and that an open window or panel takes them away from it
 * until Escape closes it. Browsing starts a photo server and an app with three people on the list,
 * and Key presses a key and lets the app settle, so each assertion reads a finished state. The
 * last test stages its own server, because it must hold the picture back before the app launches
 * and press a key while it is still loading.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The viewer used from the keyboard, and Escape closing the window on top.</summary>
public class KeyboardTests
{
    /// <summary>
    /// The profile is male, so the female list is the one browsed, starting at w1. The caller
    /// disposes both results; the tests declare the app last, so it goes down before the server it
    /// talks to.
    /// </summary>
    private static async Task<(PhotoServer, AppRun)> Browsing()
    {
        var server = await PhotoServer.StartAsync();
        server.AddPhoto("p.png", 60, 80);
        server.SetList("female", server.Person("w1", "female", "p.png"), server.Person("w2", "female", "p.png"), server.Person("w3", "female", "p.png"));
        var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        return (server, app);
    }

    /// <summary>
    /// This method's name hides the enum inside the class, which is why the calls below write
    /// Platform.Key for the value.
    /// </summary>
    private static void Key(AppRun app, Key key)
    {
        app.Host.Press(key);
        app.Settled();
    }

    [Fact]
    public async Task KeysBrowseLikeAndOpenDetailsWhileTheViewerIsOnTop()
    {
        var (server, app) = await Browsing();
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        // D moves the same way as Right: from w1 to w2, then to w3, and Left goes back to w2.
        Key(app, Platform.Key.Right);
        Assert.Equal("w2", app.OnShow);
        Key(app, Platform.Key.D);
        Assert.Equal("w3", app.OnShow);
        Key(app, Platform.Key.Left);
        Assert.Equal("w2", app.OnShow);
        Key(app, Platform.Key.L);
        // A like shows in two places: on the person in memory, and as 1 in the preferences under
        // the person's id.
        Assert.True(GameController.currentFakeUser!.iLiked);
        Assert.Equal(1, app.Host.Prefs.GetInt("w2"));

        Key(app, Platform.Key.I);
        Assert.True(ui.infoWindow.ActiveSelf);
        // The details window is on top, so the arrow must not move on from w2. The same key
        // reaches w3 once Escape has closed the window.
        Key(app, Platform.Key.Right);
        Assert.Equal("w2", app.OnShow);
        Key(app, Platform.Key.Escape);
        Assert.False(ui.infoWindow.ActiveSelf);
        Key(app, Platform.Key.Right);
        Assert.Equal("w3", app.OnShow);
    }

    [Fact]
    public async Task EscapeClosesTheTopmostWindowOrPanelOnly()
    {
        var (server, app) = await Browsing();
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Press("DetailsButton");
        // Opens the preview over the details window, giving two layers; each Escape below may
        // remove just one of them.
        app.Host.Click(ui.contentProfileInfo.Children[0]);
        Assert.True(ui.previewWindow.ActiveSelf);
        Key(app, Platform.Key.Escape);
        Assert.False(ui.previewWindow.ActiveSelf);
        Assert.True(ui.infoWindow.ActiveSelf);
        Key(app, Platform.Key.Escape);
        Assert.False(ui.infoWindow.ActiveSelf);

        app.Press("MenuButton");
        // The open menu blocks browsing as a window does, so w1 stays on show.
        Key(app, Platform.Key.Right);
        Assert.Equal("w1", app.OnShow);
        Key(app, Platform.Key.Escape);
        Assert.False(ui.popupMenuMainView.ActiveSelf);

        app.Press("ReportButton");
        var confirm = app.Find("ReportConfirm");
        Assert.True(confirm.ActiveSelf);
        // Escape counts as cancelling the report, so nobody may end up on the banned list.
        Key(app, Platform.Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.Empty(GameController.bannedIDs);

        // Nothing closable is open: the viewer and the registration window stay.
        Key(app, Platform.Key.Escape);
        Assert.True(ui.girlsViewerWindow.ActiveSelf);
    }

    [Fact]
    public async Task TheDetailsWindowWritesToThePersonThroughTheChat()
    {
        var (server, app) = await Browsing();
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        Key(app, Platform.Key.I);
        app.Press("WriteButton");
        Assert.True(ui.chatWindow.ActiveSelf);
        // The chat was opened from the details window, so closing it has to bring the user back
        // there and not to the viewer.
        Key(app, Platform.Key.Escape);
        Assert.False(ui.chatWindow.ActiveSelf);
        Assert.True(ui.infoWindow.ActiveSelf);
    }

    [Fact]
    public async Task AKeyOfADisabledControlDoesNothing()
    {
        var server = await PhotoServer.StartAsync();
        await using var _ = server;
        server.AddPhoto("p.png", 60, 80);
        server.SetList("female", server.Person("w1", "female", "p.png"), server.Person("w2", "female", "p.png"));
        // Held before the launch, so the first person comes on show while the picture is still
        // outstanding.
        server.Hold("p.png");
        using var app = AppRun.Create().Registered(Sex.Male);
        app.Host.BackgroundWait = TimeSpan.FromMilliseconds(50);
        app.Launch(server.FemaleUrl, server.MaleUrl);
        app.Host.RunUntil(() => GameController.currentFakeUser != null, "a person on show");
        // Pressed through the host directly, because the Key helper would also wait for the app to
        // settle while the picture is held.
        app.Host.Press(Platform.Key.Right);
        Assert.Equal("w1", app.OnShow);
        // With the picture let go, the same key that did nothing before now moves to w2, so it was
        // the loading that blocked it.
        server.Release("p.png");
        app.Settled();
        Key(app, Platform.Key.Right);
        Assert.Equal("w2", app.OnShow);
    }
}
