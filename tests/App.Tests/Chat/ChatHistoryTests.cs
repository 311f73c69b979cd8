/*
 * Checks how chat messages are stored, loaded and shown again. Each message is a JSON text in the
 * preferences under the person's ID, "_chatMessage" and an index counted from 0; the first missing
 * index ends the history. Most tests drive the chat window through ChatApp, whose counting
 * preferences show whether a history came from storage or from the in-memory chatHistory. The
 * others call DatingChatController.ReadStoredHistory or TimeText directly on a bare TestHost.
 * Seeds must be stored before the launch, since start-up already loads the history of the person
 * on show.
 */
using System.Globalization;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Chat;

public class ChatHistoryTests
{
    // A stored message as the app writes it; without the date and time of sending as earlier versions wrote it.
    private static string Stored(string time, string message, string? sent = null) =>
        $"{{\"time\":\"{time}\",\"message\":\"{message}\"" + (sent == null ? "}" : $",\"sent\":\"{sent}\"}}");

    [Fact]
    public async Task MessagesAreStoredFromIndexZeroAndComeBackAfterARestartInSendingOrderWithTheirTimes()
    {
        await using var chat = await ChatApp.StartAsync();
        Assert.Equal("w1", chat.App.OnShow);
        chat.OpenChat();
        Assert.Empty(chat.Shown);
        chat.Send("Hi Nw1");
        chat.Host.Advance(5);
        chat.Send("How are you?", withEnter: true);
        chat.Host.Advance(61);
        // Tags, quotes and non-ASCII letters in one message: only the quotes are escaped in
        // storage, and the tags come back as plain characters.
        chat.Send("<b>not bold</b> \"quoted\" ünïcode");

        var prefs = chat.Host.Prefs;
        Assert.Equal(Stored("09:00:00 AM", "Hi Nw1", "2026-01-01T09:00:00"), prefs.GetString("w1_chatMessage0"));
        // The clock starts at 09:00:00 and moves only through Advance, so the sends fall at 0, 5
        // and 66 seconds, the last giving 09:01:06.
        Assert.Equal(Stored("09:00:05 AM", "How are you?", "2026-01-01T09:00:05"), prefs.GetString("w1_chatMessage1"));
        Assert.Equal("{\"time\":\"09:01:06 AM\",\"message\":\"<b>not bold</b> \\\"quoted\\\" ünïcode\",\"sent\":\"2026-01-01T09:01:06\"}", prefs.GetString("w1_chatMessage2"));
        Assert.False(prefs.HasKey("w1_chatMessage3"));
        Assert.Equal("", chat.Store.chatField.Text);
        Assert.Equal(["Chat Opened", "Chat Message Sended", "Chat Message Sended", "Chat Message Sended"], chat.Analytics.Events.Select(e => e.Name));
        Assert.Equal(["Hi Nw1", "How are you?", "<b>not bold</b> \"quoted\" ünïcode"], chat.Shown.Select(s => s.Text));

        chat.Restart();
        // An hour into the new run the stored times, not the clock's, come back.
        chat.Host.Advance(3600);
        // Loaded by the launch itself, as the chat has not been opened yet in this run.
        Assert.Contains("w1", chat.Store.chatHistory.Keys);
        chat.OpenChat();
        Assert.Equal(
            [("Hi Nw1", "09:00:00 AM"), ("How are you?", "09:00:05 AM"), ("<b>not bold</b> \"quoted\" ünïcode", "09:01:06 AM")],
            chat.Shown);
        // Numbering carries on from the stored messages: three were loaded, so this one takes
        // index 3 and overwrites nothing. The new run's clock began at 09:00:00 again, hence
        // 10:00:00.
        chat.Send("Back again");
        Assert.Equal(Stored("10:00:00 AM", "Back again", "2026-01-01T10:00:00"), chat.Host.Prefs.GetString("w1_chatMessage3"));
    }

    [Fact]
    public async Task ChatsOfAThenBThenAComeFromMemoryTheSecondTime()
    {
        await using var chat = await ChatApp.StartAsync(p => p.SetString("w1_chatMessage0", Stored("08:00:00 PM", "stored for A")));
        chat.OpenChat();
        chat.Send("sent to A");
        chat.CloseChat();
        chat.Next();
        Assert.Equal("w2", chat.App.OnShow);
        chat.OpenChat();
        Assert.Empty(chat.Shown);
        chat.Send("sent to B");
        chat.CloseChat();
        chat.Previous();
        Assert.Equal("w1", chat.App.OnShow);

        // Taken just before the chat is reopened, so that one further read of w1's keys would
        // break the equality below.
        var readsOfA = chat.Prefs.ReadsOf("w1_chatMessage");
        chat.OpenChat();
        Assert.Equal(readsOfA, chat.Prefs.ReadsOf("w1_chatMessage"));
        Assert.Equal([("stored for A", "08:00:00 PM"), ("sent to A", "09:00:00 AM")], chat.Shown);
        // The loaded and the newly sent message share one list, and B's message has not leaked
        // into it.
        Assert.Equal(["stored for A", "sent to A"], chat.Store.chatHistory["w1"].Select(m => m.message));
        Assert.Equal(["sent to B"], chat.Store.chatHistory["w2"].Select(m => m.message));
    }

    [Fact]
    public async Task OpeningTheSameChatAgainNeitherReloadsNorRedrawsEvenWithBrowsingBetween()
    {
        await using var chat = await ChatApp.StartAsync(p => p.SetString("w1_chatMessage0", Stored("08:00:00 PM", "hello")));
        chat.OpenChat();
        // The animation must be over first; only then does a running one, later on, prove a
        // redraw.
        chat.SettleAnimations();
        var settled = chat.Bubbles.Single();
        Assert.False(settled.sendAnim.ActiveSelf);
        // Counts reads for all people, so a history loaded for w2 while merely browsing past her
        // would show up too.
        var reads = chat.Prefs.Reads.Count(k => k.Contains("_chatMessage", StringComparison.Ordinal));

        chat.CloseChat();
        chat.OpenChat();
        chat.CloseChat();
        chat.Next();
        chat.Previous();
        Assert.Equal("w1", chat.App.OnShow);
        chat.OpenChat();

        // A redraw would have started the sending animation again.
        Assert.Same(settled, chat.Bubbles.Single());
        Assert.False(settled.sendAnim.ActiveSelf);
        Assert.Equal(UI_ChatBubble.SentColor, settled.myBubble.Color);
        // The one read was at start-up, for the person then on show.
        Assert.Equal(reads, chat.Prefs.Reads.Count(k => k.Contains("_chatMessage", StringComparison.Ordinal)));
        Assert.Equal(1, chat.Prefs.ReadsOf("w1_chatMessage"));
        // Each opening is still logged, although the second and third neither load nor draw
        // anything.
        Assert.Equal(3, chat.Analytics.Events.Count(e => e.Name == "Chat Opened"));
    }

    /// <summary>
    /// A single space counts as text: it enables the button and is sent and stored untrimmed.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("x", true)]
    public async Task TheSendButtonIsUsableExactlyWhenTheInputHoldsText(string typed, bool usable)
    {
        await using var chat = await ChatApp.StartAsync();
        chat.OpenChat();
        chat.Host.Type(chat.Store.chatField, typed);
        Assert.Equal(usable, chat.Store.sendMessage.Interactable);

        // Enter sends what the button would send, and nothing from an empty input.
        chat.Host.Press(Key.Enter);
        Assert.Equal(usable ? [typed] : [], chat.Store.chatHistory["w1"].Select(m => m.message));
        Assert.Equal(usable ? [typed] : [], chat.Shown.Select(s => s.Text));
        Assert.Equal(usable, chat.Host.Prefs.HasKey("w1_chatMessage0"));
        // The button follows the emptied input only after a frame has run.
        chat.Host.Step();
        Assert.False(chat.Store.sendMessage.Interactable);
    }

    [Fact]
    public async Task WithoutAnOwnProfileStartUpLoadsNoHistory()
    {
        await using var chat = await ChatApp.StartAsync(registered: false);
        Assert.Empty(chat.Store.chatHistory);
        // Null means that no person's chat has been made the current one.
        Assert.Null(chat.Store.lastFakeUserId);
    }

    [Fact]
    public async Task AnEntryThatIsNoMessageKeepsItsPlaceIsShownAsStoredAndIsNeverWrittenOver()
    {
        // Index 1 is cut off in the middle of its JSON and index 2 holds a number, not text. Both
        // sit between readable messages, so dropping or stopping at either would show in the list.
        await using var chat = await ChatApp.StartAsync(p =>
        {
            p.SetString("w1_chatMessage0", Stored("01:00:00 PM", "first"));
            p.SetString("w1_chatMessage1", "{\"time\":\"01:00:01 PM\",\"mess");
            p.SetInt("w1_chatMessage2", 7);
            p.SetString("w1_chatMessage3", Stored("01:00:03 PM", "fourth"));
        });
        chat.OpenChat();
        // The cut-off entry appears as its raw text with no time. The number has no text to show,
        // so its bubble is empty.
        Assert.Equal([("first", "01:00:00 PM"), ("{\"time\":\"01:00:01 PM\",\"mess", ""), ("", ""), ("fourth", "01:00:03 PM")], chat.Shown);
        Assert.Contains(chat.App.Errors, e => e.Contains("'w1_chatMessage1'", StringComparison.Ordinal));
        Assert.Contains(chat.App.Errors, e => e.Contains("'w1_chatMessage2'", StringComparison.Ordinal));

        // Unreadable entries count towards the next index, so this goes to index 4 and leaves
        // indices 1 and 2 as they were.
        chat.Send("fifth");
        Assert.Equal("{\"time\":\"01:00:01 PM\",\"mess", chat.Host.Prefs.GetString("w1_chatMessage1"));
        Assert.Equal(7, chat.Host.Prefs.GetInt("w1_chatMessage2"));
        Assert.Equal("fifth", JsonRecord.FromJson<ChatMessage>(chat.Host.Prefs.GetString("w1_chatMessage4")).message);
    }

    /// <summary>
    /// ReadStoredHistory can fetch a history with one scan over the keys or by asking for index
    /// after index. Both must return the same messages in the same order.
    /// </summary>
    [Fact]
    public void TheOneQueryReadAndTheKeyByKeyReadAgree()
    {
        using var host = new TestHost();
        var p = host.Prefs;
        // Twelve entries reach two-digit indices. Sorted as text, 10 and 11 would come before 2,
        // so the scan has to order by number.
        for (var i = 0; i < 12; i++)
        {
            p.SetString($"a_chatMessage{i}", Stored("", $"m{i}"));
        }
        // Not part of the run: a gap ends it, and keys that only look alike belong to others.
        p.SetString("a_chatMessage13", Stored("", "after the gap"));
        // Read as a number, "012" would be 12 and would seem to extend the run, which ends at 11.
        p.SetString("a_chatMessage012", Stored("", "leading zero"));
        // This is message 0 of a person whose ID is "a_chatMessage1", although the key begins like
        // one of a's.
        p.SetString("a_chatMessage1_chatMessage0", Stored("", "person a_chatMessage1"));
        p.SetString("a_chatMessage-1", Stored("", "negative"));
        // Differs in the last letter of the prefix, "f" for "e", so it sorts right behind the keys
        // that belong to a.
        p.SetString("a_chatMessagf0", Stored("", "past the prefix"));
        p.SetString("ab_chatMessage0", Stored("", "person ab"));

        var scanned = DatingChatController.ReadStoredHistory(p, host.Log, "a").Select(m => m.message).ToList();
        // With canScan false the preferences offer no scan, which forces the key-by-key path over
        // the same data.
        var byKey = DatingChatController.ReadStoredHistory(new CountingPrefs(p, canScan: false), host.Log, "a").Select(m => m.message).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"m{i}"), scanned);
        Assert.Equal(scanned, byKey);
        Assert.Equal(["person a_chatMessage1"], DatingChatController.ReadStoredHistory(p, host.Log, "a_chatMessage1").Select(m => m.message));
        Assert.Empty(DatingChatController.ReadStoredHistory(p, host.Log, "nobody"));
    }

    [Theory]
    [InlineData("en-US", 21, 5, 3, "09:05:03 PM")]
    [InlineData("en-US", 0, 0, 9, "12:00:09 AM")]
    [InlineData("en-GB", 13, 30, 0, "01:30:00 pm")]
    public void TheTimeTextIsTheTwelveHourClockUnderTheLocale(string culture, int hour, int minute, int second, string expected)
    {
        using var host = new TestHost(culture: CultureInfo.GetCultureInfo(culture));
        var now = host.Runtime.Time.Now;
        // The clock only goes forward from 09:00, so an earlier hour is reached on the next day.
        // For 00:00:09 the difference is -32391 seconds, and adding 86400 gives an advance of
        // 54009.
        host.Advance((new DateTime(now.Year, now.Month, now.Day, hour, minute, second) - now).TotalSeconds + (hour < 9 ? 86400 : 0));
        Assert.Equal(expected, DatingChatController.TimeText(host.Runtime));
    }

    /// <summary>
    /// The cases range over escapes, spacing, reordered, repeated, missing and unknown fields,
    /// cut-off text, trailing text and a raw tab. No result is written out: JsonRecord.FromJson
    /// decides what is right, and ReadStoredHistory must agree with it.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"09:41:07 PM\",\"message\":\"plain text, ünïcode and <b>tags</b>\"}")]
    [InlineData("{\"time\":\"09:41:07 PM\",\"message\":\"\\\"quoted\\\" and \\\\ back\\nslash\"}")]
    [InlineData("{\"time\":\"09:41:07 PM\",\"message\":\"escaped \\u00e9 and a smile 😀\"}")]
    [InlineData("{\"time\":\"\",\"message\":\"\"}")]
    [InlineData("{ \"time\" : \"a\" , \"message\" : \"b\" }")]
    [InlineData("{\"message\":\"b\",\"time\":\"a\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\",\"message\":\"c\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\",\"extra\":1}")]
    [InlineData("{\"time\":\"a\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\",\"sent\":\"2026-12-24T21:05:03\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\",\"sent\":\"\\u0032026\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\",\"other\":\"c\"}")]
    [InlineData("{\"time\":\"}")]
    [InlineData("{\"time\":\"a\",\"message\":\"b\"} trailing")]
    [InlineData("{\"time\":\"a\",\"message\":\"tab\tinside\"}")]
    public void A_stored_entry_reads_as_the_json_reader_reads_it(string stored)
    {
        using var host = new TestHost();
        host.Prefs.SetString("p_chatMessage0", stored);
        var read = Assert.Single(DatingChatController.ReadStoredHistory(host.Prefs, host.Log, "p"));
        ChatMessage expected;
        try
        {
            expected = JsonRecord.FromJson<ChatMessage>(stored);
        }
        catch (JsonRecordException)
        {
            // What the JSON reader rejects must come back as an entry with no time, the whole
            // stored text as its message and the Unreadable mark.
            expected = new ChatMessage("", stored) { Unreadable = true };
        }
        Assert.Equal((expected.time, expected.message, expected.sent, expected.Unreadable), (read.time, read.message, read.sent, read.Unreadable));
    }
}
