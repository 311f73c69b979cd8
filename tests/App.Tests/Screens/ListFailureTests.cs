/*
 * Checks that a list that fails to load is told apart from one that is merely empty, each with its
 * own notice, and that a retry asks the servers again. Stub servers give prepared answers per
 * path, and a test changes an answer while the app runs to stage a recovery. Each test reads the
 * error log, the two notices and the controls that need a person on show. AssertClearOfPlaceholder
 * adds the layout check for whichever notice is up.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>A list that cannot be had or read is said to be so, on the card and in the log, and can be asked for again.</summary>
public sealed class ListFailureTests
{
    /// <summary>
    /// Only the first case fails by its status; the others answer 200 and must be caught by their
    /// content. Valid JSON is not enough either: [1,2,3] is an array without people, and the object
    /// is no array at all.
    /// </summary>
    public static TheoryData<string, int, string, string> Faults => new()
    {
        // case, status, body, the reason the log gives
        { "server fault", 500, "oops", "500" },
        { "error answer", 200, "{\"error\":\"down\"}", "the server answered with an error" },
        { "not JSON", 200, "<html>hello</html>", "not a JSON array of people" },
        { "truncated", 200, "[{\"id\":\"w1\"", "not a JSON array of people" },
        { "numbers", 200, "[1,2,3]", "not a JSON array of people" },
        { "object", 200, "{\"Items\":[]}", "not a JSON array of people" },
        { "empty", 200, "", "the answer is empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AnUnreadableListIsNotShownAsAnEmptyOneAndRetryLoadsItAgain(string @case, int status, string body, string reason)
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (status, body);
        // The other list is valid, so the fault lies in the female list alone.
        server.Answers["/people/male"] = (200, "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var ui = app.Ui;

        Assert.Null(app.OnShow);
        // The start of the message and the reason are matched separately, so wording between or
        // after them can differ from case to case.
        Assert.Contains(app.Errors, e => e.StartsWith($"The list {server.FemaleUrl} could not be loaded: ", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
        Assert.True(ui.loadFailedNotice!.ActiveInHierarchy, @case);
        Assert.False(ui.emptyCardNotice!.ActiveInHierarchy, @case);
        AssertClearOfPlaceholder(app, ui.loadFailedNotice);
        Assert.All(ui.personControls, c => Assert.False(c.Interactable, $"{c.Owner.Name} is usable with nobody on show"));

        // The server is back: R asks again behind the loading screen, and the first person is on show.
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2"));
        // Counted just before the retry. Two more requests are expected, because both lists are
        // fetched again although only one had failed.
        var before = server.Requests.Count;
        app.Host.Press(Key.R);
        // The wait also ends when a person appears, so a retry that skips the loading screen fails
        // on the next line instead of running out the wait.
        app.Host.RunUntil(() => ui.loadingScreen.ActiveSelf || app.OnShow != null, "the loading screen over the retry");
        Assert.True(ui.loadingScreen.ActiveSelf);
        app.Host.RunUntil(() => app.OnShow == "w1", "the first person after the retry");
        app.Settled();
        Assert.Equal(before + 2, server.Requests.Count);
        Assert.False(ui.loadFailedNotice.ActiveInHierarchy);
        Assert.All(ui.personControls, c => Assert.True(c.Interactable, $"{c.Owner.Name} stays disabled with somebody on show"));
    }

    [Fact]
    public async Task AServerThatRefusesTheConnectionIsNamedAndTheRetryControlAsksAgain()
    {
        // A port that was just free: nothing listens there, so the connection is refused.
        var refused = await StubListServer.StartAsync();
        // Read while the server is still up, since the address is needed after it has been
        // disposed.
        var url = refused.FemaleUrl;
        await refused.DisposeAsync();
        // The refused address cannot count requests, so this second server is the witness that the
        // retry really asked again.
        await using var men = await StubListServer.StartAsync();
        men.Answers["/people/male"] = (200, "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(url, men.MaleUrl).UntilListsExamined();

        Assert.Contains(app.Errors, e => e.StartsWith($"The list {url} could not be loaded: ", StringComparison.Ordinal));
        Assert.True(app.Ui.loadFailedNotice!.ActiveInHierarchy);
        var retry = app.Find("RetryButton").GetComponent<Button>()!;
        var asked = men.Requests.Count;
        app.Host.Click(retry);
        // Waits for the new request and also for the loading screen to go. The first address still
        // refuses, so the failure notice has to be back by then.
        app.Host.RunUntil(() => men.Requests.Count > asked && !app.Ui.loadingScreen.ActiveSelf, "the lists to be asked for again");
        Assert.True(app.Ui.loadFailedNotice.ActiveInHierarchy);
    }

    [Fact]
    public async Task AnEmptyListSaysNobodyIsLeftWithoutAnErrorAndNeverCoversThePlaceholder()
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, "[]");
        server.Answers["/people/male"] = (200, "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // An empty list is a valid answer: nothing is logged, and the notice for nobody left
        // appears in place of the failure one.
        Assert.Empty(app.Errors);
        Assert.True(app.Ui.emptyCardNotice!.ActiveInHierarchy);
        Assert.False(app.Ui.loadFailedNotice!.ActiveInHierarchy);
        AssertClearOfPlaceholder(app, app.Ui.emptyCardNotice);
        Assert.All(app.Ui.personControls, c => Assert.False(c.Interactable, $"{c.Owner.Name} is usable with nobody on show"));
        // Pressing a disabled control's key does nothing, and browsing on stays possible.
        app.Host.Press(Key.C);
        app.Host.Step();
        Assert.False(app.Ui.chatWindow.ActiveSelf);
        // The next button stays usable while the person controls are all disabled, so it must not
        // be added to that group.
        Assert.True(app.Ui.nextBtn.Interactable);
    }

    /// <summary>
    /// Passes when the two rectangles share no area. A gap on one axis is enough, so either size at
    /// zero or below will do, and edges that merely touch are allowed.
    /// </summary>
    private static void AssertClearOfPlaceholder(AppRun app, ScreenObject notice)
    {
        // Runs a frame first, so the rectangles are read after the notice has appeared.
        app.Host.Step();
        var placeholder = app.Find("Placeholder").Rect.ComputedRect;
        var shown = notice.Rect.ComputedRect;
        var overlap = placeholder.Intersect(shown);
        Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"the notice {shown} overlaps the placeholder {placeholder}");
    }
}
