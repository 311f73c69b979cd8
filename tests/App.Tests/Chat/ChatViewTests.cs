/*
 * Runs the chat window inside a started ChatApp and checks which bubbles are shown, reused or
 * hidden, how the sending animation plays on them, and how the window and its menu close.
 * Histories are put in the preferences before the app starts, so opening a chat finds them already
 * stored. A test moves from w1 to w2 by closing the chat, calling Next and opening it again. It
 * then compares chat.Bubbles, which includes the hidden ones, with chat.Shown, which holds the
 * visible text and times.
 */
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.App.Tests.Chat;

public class ChatViewTests
{
    /// <summary>
    /// Takes one message count per person and returns the seeding step: Histories(5, 3) stores
    /// w1_chatMessage0 to 4 and w2_chatMessage0 to 2. The index follows a fixed 0 in the time, so
    /// it stays two digits for counts up to ten.
    /// </summary>
    private static Action<IPreferences> Histories(params int[] sizes) => p =>
    {
        for (var person = 0; person < sizes.Length; person++)
        {
            for (var i = 0; i < sizes[person]; i++)
            {
                p.SetString($"w{person + 1}_chatMessage{i}", JsonRecord.ToJson(new ChatMessage($"0{person + 1}:00:0{i} PM", $"w{person + 1} #{i}")));
            }
        }
    };

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 5)]
    [InlineData(3, 0)]
    public async Task BubblesArePooledFromOneChatToTheNext(int first, int second)
    {
        await using var chat = await ChatApp.StartAsync(Histories(first, second));
        chat.OpenChat();
        var before = chat.Bubbles;
        Assert.Equal(first, before.Count);
        chat.CloseChat();
        chat.Next();
        chat.OpenChat();

        var after = chat.Bubbles;
        // The pool grows but does not shrink: 5 then 3 leaves five bubbles with two hidden, 3 then
        // 5 adds two, and 3 then 0 keeps three, all hidden.
        Assert.Equal(Math.Max(first, second), after.Count);
        // The bubbles already there are used first, in order; new ones follow them; the rest are hidden.
        Assert.Equal(before, after.Take(first));
        Assert.All(after, b => Assert.Same(chat.Ui.contentChat, b.Owner.Parent));
        Assert.Equal(Enumerable.Range(0, second).Select(i => ($"w2 #{i}", $"02:00:0{i} PM")), chat.Shown);
        Assert.All(after.Skip(second), b => Assert.False(b.Owner.ActiveSelf));
        Assert.Equal(second == 0, chat.Ui.chatEmptyHint!.Owner.ActiveSelf);
    }

    [Fact]
    public async Task ANewMessageAfterAShorterChatReusesTheFirstHiddenBubbleRightAfterTheShownOnes()
    {
        await using var chat = await ChatApp.StartAsync(Histories(5, 3));
        chat.OpenChat();
        chat.CloseChat();
        chat.Next();
        chat.OpenChat();
        // Held before sending, because w2's three messages leave index 3 as the first hidden
        // bubble; the checks below then prove that this very object is filled and shown.
        var fourth = chat.Bubbles[3];

        chat.Send("new for w2");
        Assert.Equal(5, chat.Bubbles.Count);
        Assert.True(fourth.Owner.ActiveSelf);
        Assert.Equal("new for w2", fourth.chatMessage.Content);
        Assert.Equal(["w2 #0", "w2 #1", "w2 #2", "new for w2"], chat.Shown.Select(s => s.Text));
        Assert.False(chat.Bubbles[4].Owner.ActiveSelf);
    }

    [Fact]
    public async Task EveryMessageGivenToABubblePlaysTheSendingAnimation()
    {
        await using var chat = await ChatApp.StartAsync(Histories(2));
        chat.OpenChat();
        var bubbles = chat.Bubbles;
        // The template's pink tint never shows: the bubble turns half-transparent white at once.
        Assert.All(bubbles, b => Assert.Equal(new Color(1, 1, 1, 0.5f), b.myBubble.Color));
        Assert.All(bubbles, b => Assert.True(b.sendAnim.ActiveInHierarchy));
        // The template must keep its own colour, so starting the animation on a bubble must not
        // write through to it.
        Assert.NotEqual(new Color(1, 1, 1, 0.5f), chat.Ui.chatBubbleTemplate.GetComponent<UI_ChatBubble>()!.myBubble.Color);

        // An entry stays null until its bubble is first seen finished, so each time is recorded
        // once and the final colour is checked at that same step.
        var settledAt = new double?[bubbles.Count];
        // Runs past the longest accepted duration of 2.7 seconds; a bubble still animating at the
        // end would leave a null and fail the range check.
        for (var t = 0.0; t <= 3; t += 0.05)
        {
            chat.Host.Advance(0.05);
            chat.Host.Step();
            for (var i = 0; i < bubbles.Count; i++)
            {
                if (settledAt[i] == null && !bubbles[i].sendAnim.ActiveSelf)
                {
                    // t is the time before this pass's Advance, so the finish is seen at t + 0.05.
                    // That coarseness is why the range below allows 0.06 beyond 2.7.
                    settledAt[i] = t + 0.05;
                    Assert.Equal(new Color(1, 1, 1, 1), bubbles[i].myBubble.Color);
                }
            }
        }
        Assert.All(settledAt, s => Assert.InRange(s!.Value, 0.5, 2.7 + 0.06));
        Assert.NotEqual(settledAt[0], settledAt[1]);

        // A message sent while nothing animates starts the animation on its own bubble only.
        chat.Send("and one more");
        Assert.Equal([false, false, true], chat.Bubbles.Select(b => b.sendAnim.ActiveSelf));
        chat.SettleAnimations();
        Assert.All(chat.Bubbles, b => Assert.Equal(UI_ChatBubble.SentColor, b.myBubble.Color));
    }

    [Fact]
    public async Task TheChatWindowClosesWithItsBackControlTheMenuAndEscape()
    {
        await using var chat = await ChatApp.StartAsync();
        var menu = chat.Ui.popupMenuAdvancedChat;
        chat.OpenChat();
        Assert.Equal("Nw1", chat.Ui.chatPartnerName!.Content);
        chat.Host.Click(chat.Find("ChatMenuButton"));
        Assert.True(menu.ActiveInHierarchy);
        // Escape closes one layer per press: first the menu with the chat left open, then the chat
        // window.
        chat.Host.Press(Dating.Platform.Key.Escape);
        Assert.False(menu.ActiveSelf);
        Assert.True(chat.Ui.chatWindow.ActiveSelf);
        chat.Host.Press(Dating.Platform.Key.Escape);
        Assert.False(chat.Ui.chatWindow.ActiveSelf);

        chat.OpenChat();
        chat.Host.Click(chat.Find("ChatMenuButton"));
        // Here the menu is still open, so the close control has to take both away in one click.
        chat.Host.Click(chat.Find("CloseChatButton"));
        Assert.False(chat.Ui.chatWindow.ActiveSelf);
        Assert.False(menu.ActiveSelf);
        Assert.True(chat.Ui.girlsViewerWindow.ActiveInHierarchy);
    }
}
