/*
 * Launches the app against a running people-list server and follows it to the first person shown,
 * once with a stored male profile and once through registration. xUnit makes a new instance of the
 * class for each test, so InitializeAsync and DisposeAsync give each its own server. The expected
 * person is read from the same list address the app uses, so no name from the sample folder is
 * written into the tests.
 */
using Dating.App;
using Dating.Server;
using Xunit;

namespace Dating.App.Tests;

/// <summary>From the first frame to the first person on show, against the people-list server with its sample folder.</summary>
public sealed class EmbeddedStartUpTests : IAsyncLifetime
{
    private DatingServer server = null!;

    public async Task InitializeAsync() => server = await DatingServer.StartAsync(new ServerOptions { Log = _ => { } });

    public async Task DisposeAsync() => await server.DisposeAsync();

    private async Task<GameController.FakeUserData> FirstOf(string url)
    {
        using var client = new HttpClient();
        // The server sends a bare array, hence the array variant of the parser; the list must have
        // a person in its first slot.
        Assert.True(JsonHelper.TryFromJsonArrayText<GameController.FakeUserData?>(await client.GetStringAsync(url), out var list));
        return list[0]!;
    }

    [Fact]
    public async Task ARegisteredManSeesTheFirstWoman()
    {
        var first = await FirstOf(server.FemaleListUrl);
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleListUrl, server.MaleListUrl);
        var ui = app.Ui;
        Assert.True(ui.girlsViewerWindow.ActiveSelf);
        Assert.False(ui.registrationWindow.ActiveSelf);
        app.Host.RunUntil(() => ui.loadingScreen.ActiveSelf, "the loading screen", 2);
        Assert.Null(app.OnShow);

        app.UntilListsExamined();
        Assert.DoesNotContain(app.Runtime.Scenes.Loaded, s => s.Name == AppScenes.StartSceneName);
        Assert.Empty(app.Errors);
        Assert.Equal(first.id, app.OnShow);
        // The card's text may follow the choice of person by some frames, so it is waited for; the
        // comma is part of the label.
        app.Host.RunUntil(() => ui.viewName[0].Content == first.name + ",", "the first woman's name on the card");
        Assert.True(GameController.fakeUsersMale!.Length >= 30);
    }

    [Fact]
    public async Task AnUnregisteredUserRegistersAndThenSeesTheFirstPersonOfTheOppositeGender()
    {
        var first = await FirstOf(server.MaleListUrl);
        using var app = AppRun.Create().Launch(server.FemaleListUrl, server.MaleListUrl);
        var ui = app.Ui;
        Assert.True(ui.registrationWindow.ActiveSelf && ui.onboardingPanel.ActiveSelf);
        Assert.False(ui.girlsViewerWindow.ActiveSelf);
        app.Host.RunUntil(() => ui.loadingScreen.ActiveSelf, "the loading screen", 2);

        app.UntilListsExamined();
        // The lists are ready, but nobody is shown until registration is complete.
        Assert.Null(app.OnShow);
        Assert.True(ui.registrationWindow.ActiveSelf);

        // The end of registration: the profile is stored, the viewer opens and the screens are filled.
        MySettings.Instance!.SaveProfileData("123456", "Sam", 25, (int)Sex.Female, "");
        UI_Manager.OpenGirlsViewerWindow();
        ui.UpdateAll();
        // The profile was saved as female, so the first entry of the male list is expected.
        Assert.Equal(first.id, app.OnShow);
        Assert.Equal(Sex.Male, GameController.currentFakeUser!.Gender);
        Assert.False(ui.registrationWindow.ActiveSelf);
    }
}
