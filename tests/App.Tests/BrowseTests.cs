/*
 * Covers stepping through people and the profiles made for them. The first test runs the whole app
 * against a stub server and checks the person on show and the analytics event after each press.
 * The second loads just the main scene and calls GameController.FindOrCreateProfile directly, with
 * like marks set in the preferences beforehand. Both read GameController's static profile lists,
 * so their counts and indices hold only if a run starts with those lists empty.
 */
using Dating.App;
using Dating.Platform;
using Xunit;

namespace Dating.App.Tests;

public class BrowseTests
{
    [Fact]
    public async Task BrowsingControlsStepTheCursorAndReportTheirEvents()
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2", "w3"));
        server.Answers["/people/male"] = (200, "[]");
        using var app = AppRun.Create().Registered(Sex.Male);
        var analytics = new RecordingAnalytics();
        app.Host.Services.Register<IAnalytics>(analytics);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // Three women make the cursor wrap within a few steps: a dislike on w3 leads to w1, and
        // Back on w1 leads to w3. Going back logs no profile event.
        var steps = new (string Control, string OnShow, string? Event)[]
        {
            ("NextButton", "w2", "Like profile"),
            ("DislikeButton", "w3", "Dislike profile"),
            ("DislikeButton", "w1", "Dislike profile"),
            ("BackButton", "w3", null),
            ("BackButton", "w2", null),
        };
        foreach (var (control, onShow, expectedEvent) in steps)
        {
            var before = analytics.Events.Count;
            app.Press(control);
            Assert.Equal(onShow, app.OnShow);
            // Looks only at events logged by this press. SingleOrDefault gives null when there is
            // no profile event and throws if there is more than one.
            Assert.Equal(expectedEvent, analytics.Events.Skip(before).Select(e => e.Name).SingleOrDefault(e => e.EndsWith("profile", StringComparison.Ordinal)));
        }

        // The same person shown again keeps the profile made at the first show.
        var w2 = GameController.currentFakeUser;
        app.Press("NextButton");
        app.Press("BackButton");
        Assert.Same(w2, GameController.currentFakeUser);
        // Seven shows after the first still leave one profile per woman.
        Assert.Equal(3, GameController.fakeUserProfilesFemales.Count);
    }

    [Fact]
    public void ProfilesOfRecords()
    {
        using var app = AppRun.Create().MainSceneOnly();
        var prefs = app.Host.Prefs;
        // With a capital letter, "Female" still gives the gender Female, but the profile goes into
        // fakeUserProfilesMales. The name gains a trailing comma.
        var capital = GameController.FindOrCreateProfile(new GameController.FakeUserData { id = "c1", name = "Ana", sex = "Female", age = 22, photos = ["u1"] });
        Assert.Equal(("Ana,", 22, Sex.Female), (capital.Name, capital.Age, capital.Gender));
        Assert.Contains(capital, GameController.fakeUserProfilesMales);
        Assert.Same(capital.urlPhotos, GameController.fakeUserProfilesMales[0].urlPhotos);
        Assert.Equal(Sex.Male, GameController.FindOrCreateProfile(new GameController.FakeUserData { id = "m1", sex = "male" }).Gender);

        // Like counts: stored 1 gives 1 to 10, stored 0 gives 1 to 9, none gives 1 to 198; the draw differs per person.
        var liked = Enumerable.Range(0, 300).Select(i => { prefs.SetInt("l" + i, 1); return Make("l" + i); }).ToList();
        // A stored 0 is not the same as no stored value: it caps the draw at 9, not 198.
        var unliked = Enumerable.Range(0, 300).Select(i => { prefs.SetInt("u" + i, 0); return Make("u" + i); }).ToList();
        var fresh = Enumerable.Range(0, 300).Select(i => Make("f" + i)).ToList();
        Assert.All(liked, p => Assert.InRange(p.likes, 1, 10));
        Assert.All(liked, p => Assert.True(p.iLiked));
        Assert.All(unliked, p => Assert.InRange(p.likes, 1, 9));
        Assert.All(fresh, p => Assert.InRange(p.likes, 1, 198));
        // With 300 even draws from 1 to 198, the chance that none exceeds 150 is negligible, so
        // this tells the wide range from the narrow ones without flaking.
        Assert.Contains(fresh, p => p.likes > 150);
        Assert.Contains(liked, p => p.likes == 1);

        // A second request for f0 must return the first object; a new one would draw its likes
        // again.
        var again = Make("f0");
        Assert.Same(fresh[0], again);
        Assert.Equal(fresh[0].likes, again.likes);
    }

    private static FakeUserProfile Make(string id) =>
        GameController.FindOrCreateProfile(new GameController.FakeUserData { id = id, name = id, sex = "female" });
}
