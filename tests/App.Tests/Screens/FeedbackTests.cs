using Dating.App.Tests.Chat;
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
        app.Host.Advance(LikeFeedback.PulseSeconds / 2);
        app.Host.Step();
        Assert.True(feedback.Pulsing, "the heart did not grow");
        Assert.True(label.ActiveInHierarchy, "no Liked label");
        app.Host.Advance(LikeFeedback.LabelSeconds);
        app.Host.Step();
        Assert.False(feedback.Pulsing, "the heart did not settle back");
        Assert.False(label.ActiveInHierarchy, "the Liked label stays");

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
        app.Next();
        Assert.Null(notice.Shown);
        app.Next();
        app.Next();
        Assert.Equal("w1", app.App.OnShow);
        Assert.Equal("You have seen everyone; starting over", notice.Shown);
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
        app.Host.Click(notice.action);
        Assert.Equal(1, undone);
        Assert.Null(notice.Shown);

        notice.Show("Photo deleted", 5, "Undo", () => undone++);
        notice.Show("Reported. You will not see this person again");
        app.Host.Step();
        Assert.False(notice.action.Owner.ActiveInHierarchy);
        notice.Act();
        Assert.Equal(1, undone);
    }
}
