/*
 * Walks one app run through its main screens and saves a picture of each. No image is compared, so
 * the test fails only when a step throws or a wait is not met. The order matters, because each
 * shot starts from the state the one before it left.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>Draws the main screens headless into PNG files beside the test binaries, to be looked at.</summary>
public class LookTests(SampleServer sample) : IClassFixture<SampleServer>
{
    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, "screens", name + ".png");

    [Fact]
    public void TheMainScreensDraw()
    {
        var server = sample.Server;
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleListUrl, server.MaleListUrl).UntilListsExamined();
        var ui = app.Ui;
        // Waits for one tile per photo address, so the first shot is not taken half filled.
        app.Host.RunUntil(() => ui.contentViewInfo.Children.Count == GameController.currentFakeUser!.urlPhotos.Length, "every tile");
        DrawListSnapshot.Save(app.Runtime, Shot("viewer"));
        app.Press("DetailsButton");
        DrawListSnapshot.Save(app.Runtime, Shot("details"));
        app.Host.Click(ui.contentProfileInfo.Children[1]);
        DrawListSnapshot.Save(app.Runtime, Shot("preview"));
        // Two presses, one for the preview and one for the details window below it.
        app.Host.Press(Key.Escape);
        app.Host.Press(Key.Escape);
        app.Press("MenuButton");
        DrawListSnapshot.Save(app.Runtime, Shot("menu"));
        app.Press("ReportItem");
        DrawListSnapshot.Save(app.Runtime, Shot("report"));
        app.Host.Press(Key.Escape);
        // A registered profile starts in the viewer, so this panel is switched on by hand, then
        // off again before the loading shot.
        ui.onboardingPanel.SetActive(true);
        app.Host.Step();
        DrawListSnapshot.Save(app.Runtime, Shot("onboarding"));
        ui.onboardingPanel.SetActive(false);
        ui.loadingScreen.SetActive(true);
        app.Host.Step();
        DrawListSnapshot.Save(app.Runtime, Shot("loading"));
    }
}
