using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;

namespace Dating.Bench.Ui;

/// <summary>The main scene with the chat of a person with a number of stored messages open, its sending animations ended.</summary>
internal sealed class OpenChat : IDisposable
{
    private const string Person = "w1";

    public OpenChat(int messages)
    {
        Messages = messages;
        Host = new TestHost();
        for (var i = 0; i < messages; i++)
        {
            var text = i % 3 == 0 ? $"Message {i}: shall we meet for coffee on Saturday?" : $"Message {i} with a few more words, so that it wraps over two or three lines of its bubble.";
            Host.Prefs.SetString(DatingChatController.MessageKey(Person, i), JsonRecord.ToJson(new ChatMessage("09:41:07 PM", text)));
        }
        Host.Runtime.Scenes.AddToBuild(AppScenes.StartSceneName, StartSceneBuilder.Build);
        Host.LoadScene(LoadingHelper.MainSceneName, new MainSceneBuilder(new MainSceneSettings()).Build);
        // No lists are served here: the start-up stops waiting for them, and the loading screen goes, as once they are in.
        Host.Runtime.Scenes.FindComponent<GameController>()!.StopAllTasks();
        UI_Manager.Instance!.loadingScreen?.SetActive(false);
        GameController.currentFakeUser = new FakeUserProfile { ID = Person, Name = "Ann," };
        Store = DatingChatController.Instance!;
        Store.OpenChatWithCurrentUser();
        Renderer = new UiRenderer(Host.Runtime);
        Settle();
    }

    public int Messages { get; }

    public TestHost Host { get; }

    public UiRenderer Renderer { get; }

    public DatingChatController Store { get; }

    /// <summary>Takes the chat back to its stored messages, as if those sent since had never been.</summary>
    public void Reset()
    {
        var history = Store.chatHistory[Person];
        history.RemoveRange(Messages, history.Count - Messages);
        UI_Manager.Instance!.LoadChatHistory(history);
        Settle();
    }

    /// <summary>Lets the sending animations end and draws a frame.</summary>
    public void Settle()
    {
        Host.Advance(3);
        Host.Step(3);
        Renderer.Build();
    }

    public void Dispose() => Host.Dispose();
}
