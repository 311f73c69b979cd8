using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Chat;

/// <summary>The conversations window: every stored chat newest first, then the people liked, each reachable from there.</summary>
public sealed class ConversationsTests
{
    private static string Stored(string message, string sent) =>
        $"{{\"time\":\"09:00:00 AM\",\"message\":\"{message}\",\"sent\":\"{sent}\"}}";

    private static void Seed(IPreferences p)
    {
        p.SetString("w2_chatMessage0", Stored("older to w2", "2025-12-30T10:00:00"));
        p.SetString("w3_chatMessage0", Stored("first to w3", "2025-12-29T10:00:00"));
        p.SetString("w3_chatMessage1", Stored("newest to w3", "2025-12-31T18:00:00"));
        // Someone the lists no longer hold, and a chat kept before the day of sending was stored.
        p.SetString("gone_chatMessage0", Stored("to someone gone", "2025-12-31T08:00:00"));
        p.SetString("old_chatMessage0", "{\"time\":\"01:00:00 PM\",\"message\":\"undated\"}");
        p.SetInt("w1", 1);
        p.SetInt("w2", 1);
        p.SetInt("m1", 0);
    }

    [Fact]
    public async Task ChatsAreListedNewestFirstThenLikesAndAChatOfSomeoneInNoListOpensFromThere()
    {
        await using var chat = await ChatApp.StartAsync(Seed);
        var window = chat.Find("ConversationsWindow").GetComponent<ConversationsWindow>()!;
        chat.Host.Press(Key.M);
        chat.Host.Step();
        Assert.True(window.window.ActiveInHierarchy, "M did not open the conversations");

        var rows = Rows(window);
        Assert.Equal(["w3", "gone", "w2", "old", "w1"], rows.Select(r => r.Entry!.Id));
        Assert.Equal("newest to w3", rows[0].last.Content);
        Assert.Equal("Nw3", rows[0].title.Content);
        // A person in no list shows by their identifier with the placeholder picture.
        Assert.Equal("gone", rows[1].title.Content);
        Assert.Same(window.placeholder, rows[1].photo.Sprite);
        Assert.Equal(["Messages", "People you like"], rows.Where(r => r.heading.Owner.ActiveSelf).Select(r => r.heading.Content));
        Assert.Equal("You like them. See their profile", rows[4].last.Content);

        // The chat with the person no list holds opens over the conversations, and closing it returns there.
        chat.Host.Click(rows[1].Owner.FindDescendant("Card")!);
        Assert.True(chat.Ui.chatWindow.ActiveInHierarchy, "the chat did not open");
        Assert.Equal("gone", chat.App.OnShow);
        Assert.Equal([("to someone gone", "09:00:00 AM")], chat.Shown);
        chat.Send("still here?");
        Assert.Contains("still here?", chat.Host.Prefs.GetString("gone_chatMessage1"), StringComparison.Ordinal);
        chat.Host.Press(Key.Escape);
        chat.Host.Step();
        Assert.False(chat.Ui.chatWindow.ActiveInHierarchy);
        Assert.True(window.window.ActiveInHierarchy, "closing the chat did not return to the conversations");

        // A like alone opens the person's details, with the card moved to them so browsing goes on from there.
        Assert.Equal("gone", Rows(window)[0].Entry!.Id);
        chat.Host.Click(Rows(window).Single(r => r.Entry!.Id == "w1").Owner.FindDescendant("Card")!);
        chat.App.Settled();
        Assert.True(chat.Ui.infoWindow.ActiveInHierarchy, "the details did not open");
        Assert.Equal("w1", chat.App.OnShow);
        chat.Host.Press(Key.Escape);
        chat.Host.Press(Key.Escape);
        chat.Host.Step();
        chat.Next();
        Assert.Equal("w2", chat.App.OnShow);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public async Task AtEachTextSizeEveryRowKeepsItsPartsApartInsideItsCardAndTheNameWhole(int percent)
    {
        await using var chat = await ChatApp.StartAsync(p =>
        {
            Seed(p);
            p.SetString("w3_chatMessage2", Stored("A last message far too long for one line of the row, whatever the text size", "2026-01-01T10:00:00"));
        });
        TextSize.For(chat.Host.Runtime).Set(percent);
        chat.Host.Press(Key.M);
        chat.Host.Step();

        // The title is read on one line, clear of the close control and of the list.
        var window = chat.Find("ConversationsWindow");
        var (title, close, list) = (window.FindDescendant("Title")!, window.FindDescendant("CloseButton")!, window.FindDescendant("List")!);
        var titleText = title.GetComponent<Text>()!;
        Assert.True(titleText.ShownWhole && title.Rect.ComputedRect.Width >= titleText.PreferredWidth - 0.01f, $"at {percent} % the title is broken in {title.Rect.ComputedRect}");
        Assert.True(title.Rect.ComputedRect.Intersect(close.Rect.ComputedRect).IsEmpty && title.Rect.ComputedRect.Bottom <= list.Rect.ComputedRect.Y + 0.01f,
            $"at {percent} % the title {title.Rect.ComputedRect} meets the close control {close.Rect.ComputedRect} or the list {list.Rect.ComputedRect}");
        foreach (var row in Rows(window.GetComponent<ConversationsWindow>()!))
        {
            var id = row.Entry!.Id;
            var card = row.Owner.FindDescendant("Card")!.Rect.ComputedRect;
            // As built at 100 %; at 200 % the list has about half the room across.
            Assert.True(percent == 100 ? card.Width == 418 && card.Height == 76 : card.Width < 240, $"at {percent} % the card of {id} is {card}");
            var parts = new[] { ("photo", row.photo.Rect.ComputedRect), ("name", row.title.Rect.ComputedRect), ("time", row.time.Rect.ComputedRect), ("message", row.last.Rect.ComputedRect) };
            for (var a = 0; a < parts.Length; a++)
            {
                var r = parts[a].Item2;
                Assert.True(r.X >= card.X - 0.01f && r.Right <= card.Right + 0.01f && r.Y >= card.Y - 0.01f && r.Bottom <= card.Bottom + 0.01f,
                    $"at {percent} % the {parts[a].Item1} of {id} lies at {r}, outside its card {card}");
                for (var b = a + 1; b < parts.Length; b++)
                {
                    Assert.True(r.Intersect(parts[b].Item2).IsEmpty, $"at {percent} % the {parts[a].Item1} {r} of {id} runs into the {parts[b].Item1} {parts[b].Item2}");
                }
            }
            // The message is a preview: one line, however long, where the name wraps to be read whole.
            Assert.True(row.last.Rect.ComputedRect.Height <= 26.01f, $"at {percent} % the preview of {id} takes {row.last.Rect.ComputedRect}");
            Assert.True(row.title.ShownWhole && row.time.ShownWhole, $"at {percent} % the name or the time of {id} is cut short: \"{row.title.Content}\" in {row.title.Rect.ComputedRect}, \"{row.time.Content}\" in {row.time.Rect.ComputedRect}");
        }
    }

    [Fact]
    public async Task BannedPeopleAndTakenBackLikesAreLeftOut()
    {
        await using var chat = await ChatApp.StartAsync(Seed);
        // w1 is on show: taking the like back, then a report of w2, leave them out.
        chat.Host.Click(chat.Find("LikeButton"));
        chat.Next();
        chat.Host.RunUntil(() => chat.Find("ReportButton").GetComponent<Button>()!.Interactable, "the report control");
        chat.Host.Click(chat.Find("ReportButton"));
        chat.Host.Click(chat.Find("ConfirmReportButton"));
        Assert.Contains("w2", GameController.bannedIDs);
        var window = chat.Find("ConversationsWindow").GetComponent<ConversationsWindow>()!;
        chat.Host.Press(Key.M);
        chat.Host.Step();
        Assert.Equal(["w3", "gone", "old"], Rows(window).Select(r => r.Entry!.Id));
    }

    private static List<ConversationRow> Rows(ConversationsWindow window) =>
        window.content.GetComponentsInChildren<ConversationRow>().Where(r => r.Owner.ActiveSelf && !r.Owner.IsDestroyed).ToList();
}
