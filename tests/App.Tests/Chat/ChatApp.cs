using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Chat;

/// <summary>
/// The app for chat tests: a registered man shown the women w1, w2, w3 of a stub list server, the store's reads
/// counted, the analytics events kept, and the chat window driven through its controls.
/// </summary>
internal sealed class ChatApp : IAsyncDisposable
{
    private readonly StubListServer server;
    private readonly bool ownsServer;

    private ChatApp(StubListServer server, AppRun app, bool ownsServer)
    {
        this.server = server;
        this.ownsServer = ownsServer;
        App = app;
    }

    public AppRun App { get; private set; }

    public TestHost Host => App.Host;

    public CountingPrefs Prefs { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; private set; } = null!;

    public DatingChatController Store => DatingChatController.Instance!;

    public UI_Manager Ui => App.Ui;

    /// <summary>Starts the app; <paramref name="seed"/> stores values before the launch, as an earlier run would.</summary>
    public static async Task<ChatApp> StartAsync(Action<IPreferences>? seed = null, bool registered = true)
    {
        var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2", "w3"));
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1"));
        var chat = new ChatApp(server, AppRun.Create(), ownsServer: true);
        if (registered)
        {
            chat.App.Registered(Sex.Male);
        }
        seed?.Invoke(chat.Host.Prefs);
        chat.Launch();
        return chat;
    }

    /// <summary>Starts the app on a host (a data directory an earlier run left) against a server the caller owns.</summary>
    public static Task<ChatApp> StartOnAsync(TestHost host, StubListServer server)
    {
        var chat = new ChatApp(server, AppRun.Create(host), ownsServer: false);
        chat.Launch();
        return Task.FromResult(chat);
    }

    /// <summary>Closes the app and starts it again on the same data directory.</summary>
    public void Restart()
    {
        App.Restart();
        Launch();
    }

    private void Launch()
    {
        Prefs = new CountingPrefs(Host.Services.Prefs);
        Host.Services.Prefs = Prefs;
        Analytics = new RecordingAnalytics();
        Host.Services.Register<IAnalytics>(Analytics);
        // The clock moves only when a test moves it, so time texts are exact.
        Host.FrameSeconds = 0;
        App.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
    }

    public ScreenObject Find(string name) => App.Find(name);

    /// <summary>The bubbles shown, in list order: (text, time).</summary>
    public List<(string Text, string Time)> Shown => Bubbles.Where(b => b.Owner.ActiveSelf)
        .Select(b => (b.chatMessage.Content, b.timeField.Content)).ToList();

    /// <summary>Every bubble of the list, hidden ones too, in list order.</summary>
    public List<UI_ChatBubble> Bubbles => Ui.contentChat.GetComponentsInChildren<UI_ChatBubble>(includeHidden: true);

    public void OpenChat()
    {
        Host.Click(Find("ChatButton"));
        Assert.True(Ui.chatWindow.ActiveInHierarchy, "the chat window did not open");
    }

    public void CloseChat() => Host.Click(Find("ChatBackButton"));

    /// <summary>Types a message and sends it with the send button, or with Enter.</summary>
    public void Send(string text, bool withEnter = false)
    {
        Host.Type(Store.chatField, text);
        if (withEnter)
        {
            Host.Press(Key.Enter);
        }
        else
        {
            Host.Click(Store.sendMessage);
        }
    }

    /// <summary>Browses to the next person (the like control of the viewer), once the card lets it.</summary>
    public void Next() => Browse(Ui.nextBtn);

    public void Previous() => Browse(Ui.backBtn);

    private void Browse(Button button)
    {
        // The card holds the browsing buttons while it loads a person's photos.
        Host.RunUntil(() => Ui.nextBtn.Interactable && Ui.backBtn.Interactable, "the card to let the user browse");
        var before = App.OnShow;
        Host.Click(button);
        Assert.NotEqual(before, App.OnShow);
    }

    /// <summary>Lets every sending animation end (the longest wait is 2.7 s).</summary>
    public void SettleAnimations()
    {
        Host.Advance(2.8);
        Host.Step(2);
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        if (ownsServer)
        {
            await server.DisposeAsync();
        }
    }
}
