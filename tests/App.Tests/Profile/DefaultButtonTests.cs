/*
 * Takes one run of the app through four default buttons with Enter: Get started, Next, Done and
 * the confirmation of a report. Each stage starts from the window the one before it left, so the
 * steps cannot be reordered.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Profile;

/// <summary>Enter presses the default button of the topmost window or dialog.</summary>
public sealed class DefaultButtonTests
{
    [Fact]
    public async Task EnterGetsStartedRegistersFromTheLastFieldSavesTheSettingsAndConfirmsAReport()
    {
        await using var app = (await ProfileApp.StartAsync()).WithInAppGallery().Launch();
        app.Host.Press(Key.Enter);
        Assert.False(app.Ui.onboardingPanel.ActiveInHierarchy, "Enter did not press Get started");

        var form = app.Ui.registrationWindow.GetComponent<RegistrationForm>()!;
        app.Click("ToggleMale");
        app.Type(form.NameField, "Robin");
        // Enter in a field while the form does not pass presses nothing.
        app.Host.Press(Key.Enter);
        Assert.True(app.Ui.registrationWindow.ActiveInHierarchy);
        // Age is filled in last, so the focus is in that field and the form is complete when Enter
        // is pressed.
        app.Type(form.AgeField, "30");
        app.Host.Press(Key.Enter);
        Assert.False(app.Ui.registrationWindow.ActiveInHierarchy, "Enter in the last field did not press Next");
        Assert.Equal("Robin", app.Prefs.GetString("MyName"));
        app.App.Settled();

        UI_Manager.OpenSettingsWindow();
        app.Host.Step();
        app.Host.Press(Key.Enter);
        Assert.False(app.Ui.settingsWindow.ActiveInHierarchy, "Enter did not press Done");

        app.Host.RunUntil(() => app.App.Find("ReportButton").GetComponent<Button>()!.Interactable, "the report control");
        // Read before the report, because the check needs the person who was on show at the click,
        // and a report may change who is shown.
        var reported = app.App.OnShow!;
        app.Click("ReportButton");
        app.Host.Press(Key.Enter);
        Assert.Contains(reported, GameController.bannedIDs);
    }
}
