/*
 * Takes one temporary directory through three launches, with the middle one held under a condition
 * that makes writes fail. Start opens each run on the same directory, Unwritable applies the
 * condition until its result is disposed, and Chat, Report and Rename act through the interface as
 * a user would. What the first run stored is the yardstick: the second run must show it and may
 * change it in memory, and the third must find it unchanged. The runs must not overlap, so each
 * app is disposed before the next starts.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Dating.Tests.Fixtures;
using Xunit;

namespace Dating.App.Tests.Robustness;

/// <summary>
/// A run on a data directory that has become read-only or full, between two ordinary runs: the app comes up with
/// everything stored before, lets the user go on, logs each write it cannot make, and the run after it finds exactly
/// what the first run stored.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnwritableDataTests
{
    /// <summary>
    /// Unwritable compares only with "full"; any other name gives a read-only directory.
    /// </summary>
    public static TheoryData<string> Conditions => ["read-only", "full"];

    /// <summary>
    /// Unwritable may call Skip.If, which works by throwing. A plain Theory would report that as a
    /// failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Conditions))]
    public async Task NothingStoredBeforeIsLostAndTheRunGoesOn(string condition)
    {
        await using var server = await HostileServer.StartAsync();
        server.Text("/people/female", StubListServer.List("female", "w1", "w2", "w3", "w4"));
        server.Text("/people/male", "[]");
        var dir = Directory.CreateTempSubdirectory("dating-unwritable-").FullName;
        try
        {
            // First run: like w1, write to w1, report w2.
            using (var app = Start(server, dir, register: true))
            {
                // The order fixes who is on show: the like and the message go to w1, the next
                // press reaches w2, and reporting w2 moves on to w3.
                app.Press("LikeButton");
                Chat(app, "kept");
                app.Press(app.Ui.nextBtn);
                Report(app);
                Assert.Equal("w3", app.OnShow);
                Assert.Empty(app.Errors);
            }
            // Read after the first app is disposed, so that lines it writes while closing count as
            // stored too.
            var analytics = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));

            // Usings are undone in reverse order: the app closes first, while the directory is
            // still unwritable, and only then is the condition lifted. Swapped, writes made at
            // closing would succeed and reach the third run.
            using (Unwritable(condition, dir))
            using (var app = Start(server, dir, register: false))
            {
                // Everything stored is there: the profile (so the viewer, not the registration), the like, the
                // chat, the ban.
                Assert.Equal("w1", app.OnShow);
                Assert.True(GameController.currentFakeUser!.iLiked);
                Assert.Equal("Robin", MySettings.Instance!.myProfile!.Name);
                Chat(app, "this run only");
                // The new message joins the stored one in memory even though it cannot be saved.
                Assert.Equal(["kept", "this run only"], DatingChatController.Instance!.chatHistory["w1"].Select(m => m.message));
                // One press goes from w1 to w3, because the stored ban takes w2 out.
                app.Press(app.Ui.nextBtn);
                Assert.Equal("w3", app.OnShow);
                Report(app);
                Assert.Equal("w4", app.OnShow);
                app.Press("LikeButton");
                Assert.True(GameController.currentFakeUser!.iLiked);
                Rename(app, "Sam");
                Assert.Equal("Sam", MySettings.Instance!.myProfile!.Name);

                Assert.Contains(app.Errors, e => e.StartsWith("The ban list could not be saved", StringComparison.Ordinal));
                Assert.Contains(app.Errors, e => e.Contains("changes are kept in memory for this run only", StringComparison.Ordinal));
                Assert.DoesNotContain(app.Errors, e => e.Contains("failed:", StringComparison.Ordinal));
            }

            using (var app = Start(server, dir, register: false))
            {
                // The ban on w3 was made in the second run and must be gone; only the first run's
                // ban on w2 was stored.
                Assert.Equal(["w2"], GameController.bannedIDs);
                Assert.Equal("w1", app.OnShow);
                Assert.True(GameController.currentFakeUser!.iLiked);
                Assert.Equal("Robin", MySettings.Instance!.myProfile!.Name);
                app.Host.Click(app.Find("ChatButton"));
                Assert.Equal(["kept"], DatingChatController.Instance!.chatHistory["w1"].Select(m => m.message));
                app.Host.Click(app.Find("ChatBackButton"));
                // Two presses from w1 reach w4 by way of w3, which shows that w3 is back in the
                // list while w2 is still skipped. The like given to w4 in the second run has not
                // survived either.
                app.Press(app.Ui.nextBtn);
                app.Press(app.Ui.nextBtn);
                Assert.Equal("w4", app.OnShow);
                Assert.False(GameController.currentFakeUser!.iLiked);
                // Later runs may add lines to the file, so only its beginning is compared: what
                // the first run wrote must still stand there, unchanged.
                Assert.StartsWith(analytics, File.ReadAllText(Path.Combine(dir, "analytics.jsonl")), StringComparison.Ordinal);
                Assert.Empty(app.Errors);
            }
        }
        finally
        {
            // The usings inside the try have ended by now, so the directory can be written again
            // and its contents deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The condition lasts until the returned object is disposed, so the caller must hold it for
    /// the whole run.
    /// </summary>
    private static IDisposable Unwritable(string condition, string dir)
    {
        if (condition == "full")
        {
            return new FileSizeLimit();
        }
        var ro = new ReadOnlyDirectory(dir);
        // Disposed by hand before the skip: Skip.If throws, so the caller's using never receives
        // the object and could not undo it.
        if (ro.SkipReason != null)
        {
            ro.Dispose();
            Skip.If(true, ro.SkipReason);
        }
        return ro;
    }

    /// <summary>
    /// Only the first run registers. The later ones have to find the profile in the directory,
    /// which is part of what is tested.
    /// </summary>
    private static AppRun Start(HostileServer server, string dir, bool register)
    {
        var app = AppRun.Create(new TestHost(dir));
        if (register)
        {
            app.Registered(Sex.Male);
        }
        return app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
    }

    /// <summary>
    /// Starts and ends on the card, so that the caller can go on browsing straight after it.
    /// </summary>
    private static void Chat(AppRun app, string text)
    {
        app.Host.Click(app.Find("ChatButton"));
        var chat = DatingChatController.Instance!;
        app.Host.Type(chat.chatField, text);
        app.Host.Click(chat.sendMessage);
        app.Host.Click(app.Find("ChatBackButton"));
    }

    private static void Report(AppRun app)
    {
        app.Press("ReportButton");
        app.Press("ConfirmReportButton");
    }

    private static void Rename(AppRun app, string name)
    {
        app.Press("MenuButton");
        app.Press("SettingsItem");
        var field = app.Ui.myName;
        app.Host.Click(field);
        // Ctrl+A and Backspace empty the field first; otherwise "Sam" would be added to "Robin"
        // instead of replacing it.
        app.Host.Press(Key.A, KeyModifiers.Control);
        app.Host.Press(Key.Backspace);
        app.Host.Type(field, name);
        // The caller looks at the profile's name only after the settings are closed.
        app.Press("CloseSettingsButton");
    }
}
