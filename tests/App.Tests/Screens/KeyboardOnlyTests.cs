using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The whole app used with the keyboard alone: not one pointer event from registration to settings.</summary>
public class KeyboardOnlyTests
{
    private static string FocusedName(AppRun app) => EventSystem.For(app.Runtime).FocusedControl?.Owner.Name ?? "(nothing)";

    // Tabs until the named control has the focus, failing with the stops seen on the way.
    private static void TabTo(AppRun app, string name)
    {
        var seen = new List<string>();
        for (var i = 0; i < 40 && FocusedName(app) != name; i++)
        {
            app.Host.Press(Key.Tab);
            seen.Add(FocusedName(app));
        }
        Assert.True(FocusedName(app) == name, $"Tab never reached {name}; it went {string.Join(", ", seen)}");
    }

    private static void Press(AppRun app, Key key)
    {
        app.Host.Press(key);
        app.Settled();
    }

    private static void TypeText(AppRun app, string text)
    {
        app.Runtime.Input.Push(new TextTyped(text));
        app.Host.Step();
    }

    [Fact]
    public async Task Register_browse_like_report_chat_and_edit_the_profile_with_keys_only()
    {
        var server = await PhotoServer.StartAsync();
        await using var _ = server;
        server.AddPhoto("p.png", 60, 80);
        server.SetList("female", server.Person("w1", "female", "p.png"), server.Person("w2", "female", "p.png"), server.Person("w3", "female", "p.png"));
        using var app = AppRun.Create().Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var ui = app.Ui;
        var prefs = app.Host.Prefs;

        // Welcome, then the registration form; the gender group is one stop whose arrows choose.
        TabTo(app, "OkButton");
        Press(app, Key.Enter);
        Assert.False(ui.onboardingPanel.ActiveSelf);
        TabTo(app, "NameField");
        TypeText(app, "Robin");
        app.Host.Press(Key.Tab);
        Assert.Equal("AgeField", FocusedName(app));
        TypeText(app, "30");
        TabTo(app, "ToggleMale");
        app.Host.Press(Key.Right);
        Assert.Equal("ToggleFemale", FocusedName(app));
        app.Host.Press(Key.Left);
        Assert.Equal("ToggleMale", FocusedName(app));
        Assert.True(EventSystem.For(app.Runtime).FocusedControl is Toggle { IsOn: true });
        TabTo(app, "NextButton");
        Press(app, Key.Space);
        Assert.Equal(("Robin", 30, (int)Sex.Male), (prefs.GetString("MyName"), prefs.GetInt("MyAge"), prefs.GetInt("MyGender")));
        Assert.True(ui.girlsViewerWindow.ActiveSelf);

        // Browse and like with the viewer's own keys; report through the focus.
        app.Settled();
        Press(app, Key.L);
        Assert.Equal(1, prefs.GetInt("w1"));
        Press(app, Key.Right);
        Assert.Equal("w2", app.OnShow);
        TabTo(app, "ReportButton");
        Press(app, Key.Enter);
        TabTo(app, "ConfirmReportButton");
        Press(app, Key.Enter);
        Assert.Contains("w2", GameController.bannedIDs);
        Assert.NotEqual("w2", app.OnShow);

        // Chat: the field is a stop of the chat window, Enter sends.
        var partner = app.OnShow;
        Press(app, Key.C);
        Assert.True(ui.chatWindow.ActiveSelf);
        TabTo(app, "ChatField");
        TypeText(app, "Hello there");
        Press(app, Key.Enter);
        app.Host.RunUntil(() => prefs.HasKey(partner + "_chatMessage0"), "the message to be stored");
        Press(app, Key.Escape);
        Assert.False(ui.chatWindow.ActiveSelf);

        // The menu, the settings window and Done.
        TabTo(app, "MenuButton");
        Press(app, Key.Enter);
        TabTo(app, "SettingsItem");
        Press(app, Key.Enter);
        Assert.True(ui.settingsWindow.ActiveSelf);
        TabTo(app, "NameField");
        TypeText(app, "Robin Hood");
        TabTo(app, "CloseSettingsButton");
        Press(app, Key.Enter);
        Assert.False(ui.settingsWindow.ActiveSelf);
        Assert.Equal("Robin Hood", prefs.GetString("MyName"));
    }
}
