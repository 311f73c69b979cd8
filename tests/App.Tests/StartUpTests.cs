/*
 * Starts the app against a stub list server with staged answers and checks what it makes of them.
 * Each test sets an answer for both paths before launching, waits until the lists are examined or
 * the request arrives, and then looks at the logged errors, the static lists in GameController and
 * the person on show. The registered sex decides which list is browsed.
 */
using Dating.App;
using Dating.Platform;
using Xunit;

namespace Dating.App.Tests;

public class StartUpTests
{
    [Fact]
    public async Task AFailingWomensRequestStillFetchesTheMenAndAWomanBrowsesThem()
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (500, "[]");
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1", "m2"));
        using var app = AppRun.Create().Registered(Sex.Female).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // The order matters too: the women are requested first, and the 500 must not stop the
        // men's request that follows.
        Assert.Equal(["/people/female", "/people/male"], server.Requests);
        Assert.Contains("Error", app.Errors);
        Assert.Null(GameController.fakeUsersFemale);
        Assert.Equal("m1", app.OnShow);
        app.Press(app.Ui.nextBtn);
        Assert.Equal("m2", app.OnShow);
    }

    /// <summary>
    /// The length tells three outcomes apart: null for a rejected list, 0 for a valid empty one,
    /// 100 for a body that cannot be parsed. In the first row the JSON is valid, but the name
    /// "Terror Nw1" contains "error", which is enough to reject the list.
    /// </summary>
    public static TheoryData<string, string, string?, int?> WomensBodies => new()
    {
        // case, body, error logged, resulting list length (null: absent)
        { "\"error\" anywhere rejects the whole list", StubListServer.List("female", "w1").Replace("Nw1", "Terror Nw1"), "Server error", null },
        { "an empty array is an empty list", "[]", null, 0 },
        { "a truncated body gives 100 empty slots and says so", "[{\"id\":\"w1\",\"na", "is not a JSON array of people", 100 },
        { "a body that is not JSON gives 100 empty slots and says so", "<html>oops</html>", "is not a JSON array of people", 100 },
    };

    [Theory]
    [MemberData(nameof(WomensBodies))]
    public async Task WomensListBodies(string @case, string body, string? error, int? length)
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, body);
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1"));
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // With no error expected, nothing at all may be logged; otherwise one entry containing the
        // text is enough.
        Assert.True(error == null ? !app.Errors.Any() : app.Errors.Any(e => e.Contains(error, StringComparison.Ordinal)), @case + ": " + string.Join("; ", app.Errors));
        Assert.Equal(length, GameController.fakeUsersFemale?.Length);
        Assert.Single(GameController.fakeUsersMale!);
        // A man is shown women, and there is no woman to show.
        Assert.Null(app.OnShow);
        // Paging with nobody to show must neither throw nor bring up someone from the men's list.
        app.Press(app.Ui.nextBtn);
        Assert.Null(app.OnShow);
    }

    [Fact]
    public async Task ARequestThatNeverEndsFailsAtTheTimeLimit()
    {
        await using var server = await StubListServer.StartAsync();
        // A null answer keeps the request open, so only the app's own time limit can end it.
        server.Answers["/people/female"] = null;
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1"));
        using var app = AppRun.Create().Registered(Sex.Female).Launch(server.FemaleUrl, server.MaleUrl, timeLimit: 30);
        app.Host.BackgroundWait = TimeSpan.FromMilliseconds(20);

        // The clock is moved only once the request has arrived, so that the time counts against a
        // request already under way.
        app.Host.RunUntil(() => server.Requests.Contains("/people/female"), "the women's request to arrive");
        // 29 of the allowed 30 keeps the loading screen up without an error; the 2 added later
        // make 31 and pass the limit.
        app.Host.Advance(29);
        app.Host.Step(3);
        Assert.True(app.Ui.loadingScreen.ActiveSelf);
        Assert.DoesNotContain("Error", app.Errors);

        app.Host.Advance(2);
        app.UntilListsExamined();
        Assert.Contains("Error", app.Errors);
        Assert.Equal("m1", app.OnShow);
    }
}
