/*
 * Checks the short-lived answers the screen gives to a user's actions: the pulse and label of a
 * like, and the messages of the notice bar. Time is moved by hand with Advance, and a Step follows
 * so that a frame acts on it, which spares the tests real waiting. The bar is reached through
 * NoticeBar.Instance, either by way of the app's own actions or by calling Show directly to choose
 * text, duration and control.
 */
using Dating.App.Tests.Chat;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>Every action answers on screen: a like on the card, a report, the end of the list, a notice's control.</summary>
public sealed class FeedbackTests
{
    [Fact]
    public async Task ALikeGrowsTheHeartAndShowsLikedForAMomentAndTakingItBackShowsNothing()
    {
        await using var app = await ChatApp.StartAsync();
        var feedback = app.Find("LikeButton").GetComponent<LikeFeedback>()!;
        var label = app.Find("LikedLabel");

        app.Host.Click(app.Find("LikeButton"));
        // Half the pulse's length puts the check in the middle of it, when both the heart and the
        // label must be showing.
        app.Host.Advance(LikeFeedback.PulseSeconds / 2);
        app.Host.Step();
        Assert.True(feedback.Pulsing, "the heart did not grow");
        Assert.True(label.ActiveInHierarchy, "no Liked label");
        // Added to the half pulse already passed, this takes the clock beyond the label's whole
        // time since the click.
        app.Host.Advance(LikeFeedback.LabelSeconds);
        app.Host.Step();
        Assert.False(feedback.Pulsing, "the heart did not settle back");
        Assert.False(label.ActiveInHierarchy, "the Liked label stays");

        // The second click takes the like back. The earlier label is already gone, so one seen now
        // could come only from this click.
        app.Host.Click(app.Find("LikeButton"));
        app.Host.Step();
        Assert.False(GameController.currentFakeUser!.iLiked);
        Assert.False(label.ActiveInHierarchy, "taking the like back shows Liked");
    }

    [Fact]
    public async Task AReportAndPassingTheEndOfTheListSayWhatHappened()
    {
        await using var app = await ChatApp.StartAsync();
        var notice = NoticeBar.Instance!;
        // Three people are listed: the first step must say nothing, and the third passes the end
        // and returns to w1, which is when the notice is due.
        app.Next();
        Assert.Null(notice.Shown);
        app.Next();
        app.Next();
        Assert.Equal("w1", app.App.OnShow);
        Assert.Equal("You have seen everyone; starting over", notice.Shown);
        // The notice must have gone by itself after 4.1 seconds, so that the next one is not
        // mistaken for it.
        app.Host.Advance(4.1);
        app.Host.Step();
        Assert.Null(notice.Shown);

        app.Host.Click(app.Find("ReportButton"));
        app.Host.Click(app.Find("ConfirmReportButton"));
        Assert.Equal("Reported. You will not see this person again", notice.Shown);
        Assert.Equal("w2", app.App.OnShow);
        Assert.False(notice.action.Owner.ActiveSelf, "a notice without a control shows one");
    }

    [Fact]
    public async Task ANoticesControlRunsItsHandlerOnceAndANewNoticeDropsTheOldControl()
    {
        await using var app = await ChatApp.StartAsync();
        var notice = NoticeBar.Instance!;
        var undone = 0;
        notice.Show("Photo deleted", 5, "Undo", () => undone++);
        app.Host.Step();
        Assert.Equal("Undo", notice.actionLabel.Content);
        app.Host.Click(notice.action);
        // The first click has already ended the notice, so this one must find nothing to run and
        // the count stays at 1.
        app.Host.Click(notice.action);
        Assert.Equal(1, undone);
        Assert.Null(notice.Shown);

        notice.Show("Photo deleted", 5, "Undo", () => undone++);
        notice.Show("Reported. You will not see this person again");
        app.Host.Step();
        Assert.False(notice.action.Owner.ActiveInHierarchy);
        // The control is hidden and cannot be clicked, so Act is called directly: the handler of
        // the replaced notice must be gone, not just out of sight.
        notice.Act();
        Assert.Equal(1, undone);
    }

    private const string ShortNotice = "Photo deleted";
    private const string LongNotice = "Your changes were cancelled; your profile is as it was.";

    /// <summary>
    /// Replacement runs both ways at 200 percent, since a bar sized for the old text could be too
    /// small for a longer one or badly placed for a shorter one.
    /// </summary>
    [Theory]
    // text size, the notice shown first and the one that replaces it while it is shown
    [InlineData(100, ShortNotice, LongNotice)]
    [InlineData(200, ShortNotice, LongNotice)]
    [InlineData(200, LongNotice, ShortNotice)]
    public async Task ANoticeReplacedWhileShownHoldsItsWholeMessageInsideTheWindow(int percent, string first, string then)
    {
        await using var app = await ChatApp.StartAsync();
        TextSize.For(app.Host.Runtime).Set(percent);
        app.Host.Step();
        var notice = NoticeBar.Instance!;
        notice.Show(first, 5, "Undo", () => { });
        // This frame lays the bar out for the first message. Without it the second would start
        // from a fresh bar, and an outdated size could not show up.
        app.Host.Step();
        notice.Show(then, 5, "Undo", () => { });
        app.Host.Step();

        var canvas = notice.bar.GetComponentInParent<Canvas>()!;
        var (bar, message, action) = (notice.bar.Rect.ComputedRect, notice.message.Rect.ComputedRect, notice.action.Owner.Rect.ComputedRect);
        // Exact numbers are fixed only for the normal text size; at 200 percent the checks below
        // must do.
        if (percent == 100)
        {
            Assert.Equal(new RectF(16, 628, 418, 72), bar);
        }
        // The 0.01 here and below allows for rounding in the floating-point layout.
        Assert.True(notice.message.ShownWhole && message.Height >= notice.message.PreferredHeight - 0.01f, $"the notice \"{then}\" is cut short in {message}");
        foreach (var (name, r) in new[] { ("message", message), ("control", action) })
        {
            Assert.True(r.X >= bar.X && r.Right <= bar.Right + 0.01f && r.Y >= bar.Y && r.Bottom <= bar.Bottom + 0.01f, $"the {name} {r} lies outside the bar {bar}");
        }
        Assert.True(message.Intersect(action).IsEmpty, $"the message {message} runs into the control {action}");
        // The checks so far are in canvas units; the window is measured in screen pixels, so the
        // bar is converted before the comparison.
        var shown = canvas.ToScreen(bar);
        var window = app.Host.Runtime.Screen;
        Assert.True(shown.X >= 0 && shown.Right <= window.Width && shown.Y >= 0 && shown.Bottom <= window.Height, $"the bar lies at {shown}, outside the window");
    }
}
