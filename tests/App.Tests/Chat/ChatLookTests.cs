/*
 * Checks the look of the chat window by reading the live bubbles: their texts, day lines, computed
 * sizes and scroll position. The tests go through ChatApp, seeding older messages before the
 * launch and sending new ones through the controls. Sizes and offsets are valid only once a frame
 * has laid out the window, hence the Step calls before measuring. Expected sizes come from the
 * text's own preferred height, not from fixed pixel values, apart from the padding, spacing and
 * side margin.
 */
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Chat;

/// <summary>How a chat reads: sent messages look sent, days are marked, bubbles fit their text, the newest shows.</summary>
public sealed class ChatLookTests
{
    /// <summary>
    /// The shown time is the same for all seeds; the day lines depend on the sent value alone.
    /// </summary>
    private static string Stored(string message, string sent) =>
        $"{{\"time\":\"10:00:00 AM\",\"message\":\"{message}\",\"sent\":\"{sent}\"}}";

    [Fact]
    public async Task AHistoryAfterARestartShowsNoSendingWordAndALineStartsEachDay()
    {
        // The test clock reads 2026-01-01 09:00.
        await using var chat = await ChatApp.StartAsync(p =>
        {
            p.SetString("w1_chatMessage0", Stored("in december", "2025-12-20T10:00:00"));
            p.SetString("w1_chatMessage1", Stored("same day", "2025-12-20T11:00:00"));
            p.SetString("w1_chatMessage2", Stored("yesterday", "2025-12-31T22:00:00"));
            // Has no sent value, so there is no day to announce and its bubble gets no line.
            p.SetString("w1_chatMessage3", "{\"time\":\"01:00:00 PM\",\"message\":\"kept without its day\"}");
        });
        chat.OpenChat();
        // While the prescribed animation runs, nothing on the bubbles reads as not sent yet.
        var texts = chat.Bubbles.SelectMany(b => b.Owner.GetComponentsInChildren<Text>(includeHidden: true)).Select(t => t.Content);
        Assert.DoesNotContain(texts, t => t.Contains("sending", StringComparison.OrdinalIgnoreCase));
        // Guards the check above: the animation must be running, or the absence of the word would
        // prove nothing.
        Assert.All(chat.Bubbles, b => Assert.True(b.sendAnim.ActiveInHierarchy));
        // A hidden day line is mapped to null. The second message shares its day with the first
        // and gets none, while 31 December is the day before the test clock's date.
        Assert.Equal(
            ["20 December 2025", null, "Yesterday", null],
            chat.Bubbles.Select(b => b.dayLine!.Owner.ActiveSelf ? b.dayLine.Content : null));

        chat.Send("today");
        Assert.Equal("Today", chat.Bubbles[4].dayLine!.Content);
        // Same day as the message before it, so no second "Today".
        chat.Send("again today");
        Assert.False(chat.Bubbles[5].dayLine!.Owner.ActiveSelf);
    }

    [Fact]
    public async Task BubblesAreAsWideAsTheirTextUpToTheMaximumAndShiftEnterStartsANewLine()
    {
        await using var chat = await ChatApp.StartAsync();
        chat.OpenChat();
        chat.Send("ok");
        // Twelve repeats make 312 characters, far more than one line holds.
        chat.Send(string.Concat(Enumerable.Repeat("a long message that wraps ", 12)));
        chat.Host.Type(chat.Store.chatField, "first line");
        chat.Host.Press(Key.Enter, KeyModifiers.Shift);
        chat.Host.Type(chat.Store.chatField, "second line");
        Assert.Equal("first line\nsecond line", chat.Store.chatField.Text);
        // Shift+Enter added a line to the input without sending, so there are still just the two
        // earlier messages.
        Assert.Equal(2, chat.Shown.Count);
        chat.Host.Press(Key.Enter);
        chat.Host.Step();
        Assert.Equal("first line\nsecond line", chat.Shown[2].Text);

        float Width(int i) => chat.Bubbles[i].myBubble.Owner.Rect.ComputedRect.Width;
        var list = chat.Ui.contentChat.Rect.ComputedRect.Width;
        Assert.True(Width(0) < list / 3, $"a two-letter bubble is {Width(0)} of {list} wide");
        // The widest bubble is the list's width less 58; the half unit allows for rounding.
        Assert.True(Width(1) > Width(0) && Width(1) <= list - 58 + 0.5f, $"the long bubble is {Width(1)} of {list} wide");
    }

    [Fact]
    public async Task ABubbleIsAsTallAsItsTextPlusTheTimeLineAndALongMessageStillWraps()
    {
        await using var chat = await ChatApp.StartAsync();
        chat.OpenChat();
        chat.Send("Are you still around?");
        chat.Send(string.Concat(Enumerable.Repeat("a long message that wraps ", 12)));
        chat.Host.Step();

        var list = chat.Ui.contentChat.Rect.ComputedRect.Width;
        foreach (var b in chat.Bubbles)
        {
            var bubble = b.myBubble.Owner.Rect.ComputedRect;
            var text = b.chatMessage.Rect.ComputedRect;
            // With unlimited width nothing wraps, so this is the height of one line.
            var timeLine = b.timeField.PreferredHeightAt(float.PositiveInfinity);
            // The text at the width it was given, then the time's one line, inside the padding (10 + 8) and spacing (3).
            Assert.Equal(b.chatMessage.PreferredHeightAt(text.Width), text.Height, 0.5f);
            // The 21 is 10 + 8 of padding plus 3 of spacing. A bubble that kept spare height, or
            // cut its text, would miss this sum.
            Assert.Equal(text.Height + timeLine + 21, bubble.Height, 1f);
            Assert.True(bubble.Width <= list - 58 + 0.5f, $"a bubble is {bubble.Width} of {list} wide");
        }
        var oneLine = chat.Bubbles[0].chatMessage.PreferredHeightAt(float.PositiveInfinity);
        Assert.Equal(oneLine, chat.Bubbles[0].chatMessage.Rect.ComputedRect.Height, 0.5f);
        // Needed because the checks in the loop compare the text with itself and would also pass
        // if it stayed on one line.
        Assert.True(chat.Bubbles[1].chatMessage.Rect.ComputedRect.Height > 3 * oneLine, "the long message does not wrap");
    }

    [Fact]
    public async Task AChatOpenedAgainShowsItsNewestMessageAndViewProfileReturnsToTheChat()
    {
        await using var chat = await ChatApp.StartAsync(p =>
        {
            // Forty messages are enough to overflow the window, which the MaxOffset check
            // confirms.
            for (var i = 0; i < 40; i++)
            {
                p.SetString($"w1_chatMessage{i}", Stored($"message {i}", "2025-12-31T10:00:00"));
            }
        });
        chat.OpenChat();
        chat.Host.Step();
        var scroll = chat.Ui.contentChat.Parent!.GetComponent<ScrollView>()!;
        Assert.True(scroll.MaxOffset.Y > 0, "the chat does not scroll");
        // Moves away from the end on purpose: if the chat stayed at the bottom, reopening would
        // pass without scrolling at all.
        scroll.ScrollToStart();
        chat.CloseChat();
        chat.OpenChat();
        chat.Host.Step();
        Assert.Equal(scroll.MaxOffset.Y, scroll.Offset.Y, 1);

        // The person's details open over the chat; Escape closes them and the chat is shown again.
        chat.Host.Click(chat.Find("ChatMenuButton"));
        chat.Host.Click(chat.Find("ViewProfileButton"));
        chat.App.Settled();
        Assert.True(chat.Ui.infoWindow.ActiveInHierarchy && chat.Ui.chatWindow.ActiveInHierarchy);
        // Among siblings the higher index is drawn on top, and both windows are active, so order
        // alone decides which one the user sees.
        Assert.True(chat.Ui.infoWindow.SiblingIndex > chat.Ui.chatWindow.SiblingIndex, "the details are under the chat");
        // One Escape must close just the top window; the chat beneath stays open.
        chat.Host.Press(Key.Escape);
        chat.Host.Step();
        Assert.False(chat.Ui.infoWindow.ActiveInHierarchy);
        Assert.True(chat.Ui.chatWindow.ActiveInHierarchy, "Escape from the details did not return to the chat");
    }
}
