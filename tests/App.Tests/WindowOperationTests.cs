/*
 * Checks the operations that open, hide and toggle the app's windows, menus and preview, mostly on
 * the main scene alone without a server. Windows are judged by ActiveSelf, their own flag, which
 * can be true while a hidden parent keeps them off the screen. UI_Manager and MySettings are
 * reached through static accessors that outlive a single app run, so the last test checks that
 * these follow the current scene.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests;

public class WindowOperationTests
{
    /// <summary>
    /// The window is given as a function because the table is built before any scene exists; each
    /// test applies it to its own UI_Manager.
    /// </summary>
    public static TheoryData<string, Action, Func<UI_Manager, ScreenObject>> Openers => new()
    {
        { "registration", UI_Manager.OpenRegistrationWindow, ui => ui.registrationWindow },
        { "onboarding", UI_Manager.OpenOnboarding, ui => ui.onboardingPanel },
        { "settings", UI_Manager.OpenSettingsWindow, ui => ui.settingsWindow },
        { "chat", UI_Manager.OpenChatWindow, ui => ui.chatWindow },
        { "preview", UI_Manager.OpenPreviewWindow, ui => ui.previewWindow },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void OpenersShowTheirWindowAndHideNothing(string @case, Action open, Func<UI_Manager, ScreenObject> window)
    {
        using var app = AppRun.Create().Registered(Sex.Male).MainSceneOnly();
        var ui = app.Ui;
        var before = ShownWindows(ui);
        open();
        // The second call shows that opening is not a toggle: the window has to stay open.
        open();
        Assert.True(window(ui).ActiveSelf, @case);
        // Expects the windows shown before plus the opened one. Distinct covers a window that was
        // already showing, and sorting makes the order irrelevant.
        Assert.Equal(before.Append(window(ui).Name).Distinct().Order(), ShownWindows(ui).Order());
    }

    [Fact]
    public void TheViewerHidesTheRegistrationWindowOnce()
    {
        // Left unregistered on purpose, so that the registration window is up and there is
        // something to hide.
        using var app = AppRun.Create().MainSceneOnly();
        var ui = app.Ui;
        Assert.True(ui.registrationWindow.ActiveSelf);
        UI_Manager.OpenGirlsViewerWindow();
        Assert.False(ui.registrationWindow.ActiveSelf);
        Assert.True(ui.girlsViewerWindow.ActiveSelf);
        // Counted after the first call, so the repeated call must cause no change whatsoever, not
        // merely end in the same state.
        var changes = app.Runtime.ChangeCount;
        UI_Manager.OpenGirlsViewerWindow();
        Assert.Equal(changes, app.Runtime.ChangeCount);
    }

    [Fact]
    public async Task PopupMenusToggleByTheirOwnFlag()
    {
        await using var server = await StubListServer.StartAsync();
        // Empty lists are enough here: the lists only have to be examined before the menu button
        // is pressed.
        server.Answers["/people/female"] = (200, "[]");
        server.Answers["/people/male"] = (200, "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var ui = app.Ui;
        app.Press("MenuButton");
        Assert.True(ui.popupMenuMainView.ActiveSelf);
        app.Press("MenuButton");
        Assert.False(ui.popupMenuMainView.ActiveSelf);

        // Its own flag counts, not that of a hidden parent.
        ui.girlsViewerWindow.SetActive(false);
        // The menu was closed above, so this turns its flag on although the hidden viewer window
        // keeps it from appearing.
        ui.OpenHidePopupMenu();
        Assert.True(ui.popupMenuMainView.ActiveSelf);
        Assert.False(ui.popupMenuMainView.ActiveInHierarchy);

        var chatMenu = ui.popupMenuAdvancedChat;
        // The chat menu may be absent from the scene, in which case there is nothing to toggle.
        if (chatMenu != null)
        {
            var was = chatMenu.ActiveSelf;
            ui.OpenHidePopupMenuChat();
            // Two toggles must cancel out, whichever state the menu began in.
            ui.OpenHidePopupMenuChat();
            Assert.Equal(was, chatMenu.ActiveSelf);
        }
    }

    [Fact]
    public void PreviewShowsTheSamePictureOrNone()
    {
        using var app = AppRun.Create().Registered(Sex.Male).MainSceneOnly();
        var ui = app.Ui;
        var tile = new ScreenObject("Tile").AddComponent<Image>();
        // Puts a picture in the preview first, so that the null check below proves it was cleared
        // rather than never set. The pixel array holds four bytes per pixel: 4 for 1 by 1, 16 for
        // 2 by 2.
        ui.previewImage.Sprite = Sprite.Whole(new Picture(1, 1, new byte[4]));
        UI_Manager.PreviewImage(tile);
        Assert.True(ui.previewWindow.ActiveSelf);
        Assert.Null(ui.previewImage.Sprite);

        tile.Sprite = Sprite.Whole(new Picture(2, 2, new byte[16]));
        UI_Manager.PreviewImage(tile);
        // The preview shares the tile's sprite object; an equal copy would fail.
        Assert.Same(tile.Sprite, ui.previewImage.Sprite);
    }

    [Fact]
    public void FlipPagesDisableAndEnableBothButtons()
    {
        using var app = AppRun.Create().Registered(Sex.Male).MainSceneOnly();
        var ui = app.Ui;
        UI_Manager.DisableFlipPages();
        // One button left usable is enough to fail this.
        Assert.False(ui.nextBtn.Interactable || ui.backBtn.Interactable);
        UI_Manager.EnableFlipPages();
        Assert.True(ui.nextBtn.Interactable && ui.backBtn.Interactable);
    }

    [Fact]
    public void TheAccessorFindsTheSceneInstanceAndDropsAStaleOne()
    {
        using (var first = AppRun.Create().MainSceneOnly())
        {
            // With the field emptied, the accessor can succeed only by finding the component in
            // the scene.
            UI_Manager.instance = null;
            Assert.NotNull(UI_Manager.Instance);
        }
        // Read after the first app is disposed and before the second starts, to catch whatever the
        // static field still holds.
        var stale = UI_Manager.instance;
        using var app = AppRun.Create().MainSceneOnly();
        Assert.NotSame(stale, UI_Manager.Instance);
        Assert.Same(app.Runtime.Scenes.FindComponent<UI_Manager>(), UI_Manager.Instance);
        Assert.Same(app.Runtime.Scenes.FindComponent<MySettings>(), MySettings.Instance);
    }

    /// <summary>
    /// ToList takes the names at once. A lazy query would run only when compared, after the windows
    /// had been opened, and the earlier snapshot would then show the later state.
    /// </summary>
    private static IEnumerable<string> ShownWindows(UI_Manager ui) =>
        new[] { ui.registrationWindow, ui.onboardingPanel, ui.settingsWindow, ui.chatWindow, ui.previewWindow, ui.girlsViewerWindow, ui.infoWindow, ui.loadingScreen }
            .Where(w => w.ActiveSelf).Select(w => w.Name).ToList();
}
