/*
 * Checks that reporting a person stores their ID in a JSON file in the data directory and takes
 * them out of browsing. Each test serves four men from a stub server, launches the app for a
 * registered woman and reports through the on-screen controls. It then compares three things: the
 * static GameController.bannedIDs, the file and the person on show. Whatever a test puts at the
 * ban file's path must be there before Launch, because the bans are already loaded when
 * UntilListsExamined returns.
 */
using Dating.App;
using Dating.Platform;
using Xunit;

namespace Dating.App.Tests;

public class BanListTests
{
    private static async Task<StubListServer> MenServer()
    {
        var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, "[]");
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1", "m2", "m3", "m4"));
        return server;
    }

    private static string BanFile(AppRun app) => Path.Combine(app.Host.DataDirectory, GameController.fileNameBannedIDs);

    /// <summary>
    /// Reports whoever is on show. Asserting that the dialog opens and closes makes a broken dialog
    /// fail here, not later as a puzzling file mismatch.
    /// </summary>
    private static void ConfirmReport(AppRun app)
    {
        app.Press("ReportButton");
        Assert.True(app.Find("ReportConfirm").ActiveSelf);
        app.Press("ConfirmReportButton");
        Assert.False(app.Find("ReportConfirm").ActiveSelf);
    }

    [Fact]
    public async Task ReportsAreWrittenInOrderReadBackAndSkipped()
    {
        await using var server = await MenServer();
        using var app = AppRun.Create().Registered(Sex.Female);
        var analytics = new RecordingAnalytics();
        app.Host.Services.Register<IAnalytics>(analytics);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        Assert.Empty(GameController.bannedIDs);
        Assert.False(File.Exists(BanFile(app)));

        // A cancelled report must leave no trace: same person on show, no ban, and no event ahead
        // of those counted below.
        app.Press("ReportButton");
        app.Press("CancelReportButton");
        Assert.Equal("m1", app.OnShow);
        Assert.Empty(GameController.bannedIDs);

        ConfirmReport(app);
        Assert.Equal("{\"Items\":[\"m1\"]}", File.ReadAllText(BanFile(app)));
        Assert.Equal("m2", app.OnShow);
        ConfirmReport(app);
        Assert.Equal("{\"Items\":[\"m1\",\"m2\"]}", File.ReadAllText(BanFile(app)));
        Assert.Equal("m3", app.OnShow);
        // A confirmed report logs "Like profile" and then "Report User", which puts the two
        // reports at indices 1 and 3.
        Assert.Equal(
            ["Like profile", "Report User", "Like profile", "Report User"],
            analytics.Events.Select(e => e.Name));
        Assert.Equal("m1", analytics.Events[1].Parameters!["ID"]);
        Assert.Equal("m2", analytics.Events[3].Parameters!["ID"]);

        // Browsing round the list skips both, in this run and after a restart.
        app.Press(app.Ui.nextBtn);
        // The first press goes from m3 to m4; this one wraps past the banned m1 and m2 back to m3.
        app.Press(app.Ui.nextBtn);
        Assert.Equal("m3", app.OnShow);
        app.Restart().Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        Assert.Equal(["m1", "m2"], GameController.bannedIDs);
        Assert.Equal("m3", app.OnShow);
        // Going back from m3 must also skip m2 and m1, wrapping to m4.
        app.Press(app.Ui.backBtn);
        Assert.Equal("m4", app.OnShow);
    }

    [Theory]
    [InlineData("a bare array", "[\"m1\"]")]
    [InlineData("text that is not JSON", "m1, m2")]
    [InlineData("a truncated envelope", "{\"Items\":[\"m1\"")]
    public async Task AnUnreadableFileGivesNoBansAndIsReplacedAtTheNextReport(string @case, string content)
    {
        await using var server = await MenServer();
        using var app = AppRun.Create().Registered(Sex.Female);
        File.WriteAllText(BanFile(app), content);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // Assert.True is used because it takes a message, so a failure names the case.
        Assert.True(GameController.bannedIDs.Count == 0, @case);
        Assert.Equal("m1", app.OnShow);
        ConfirmReport(app);
        // Nothing of the unreadable content is merged in: the file now holds just the new report.
        Assert.Equal("{\"Items\":[\"m1\"]}", File.ReadAllText(BanFile(app)));
    }

    [Fact]
    public async Task AFailedWriteKeepsTheBanForTheRunAndLogsIt()
    {
        await using var server = await MenServer();
        using var app = AppRun.Create().Registered(Sex.Female);
        // A directory in the file's place makes every write fail.
        Directory.CreateDirectory(BanFile(app));
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        ConfirmReport(app);
        Assert.Contains(app.Errors, e => e.StartsWith("The ban list could not be saved", StringComparison.Ordinal));
        Assert.Equal(["m1"], GameController.bannedIDs);
        Assert.Equal("m2", app.OnShow);
        // Only the ban in memory can make this step skip m1 and wrap to m4, as nothing was saved.
        app.Press(app.Ui.backBtn);
        Assert.Equal("m4", app.OnShow);
        Assert.True(Directory.Exists(BanFile(app)));
        Assert.Empty(Directory.GetFiles(app.Host.DataDirectory, "*.tmp"));
    }
}
