using Dating.App;
using Dating.Platform.Testing;

namespace Dating.ChatChild;

/// <summary>
/// A child process for the chat's crash test: <c>send DIR FEMALE_URL MALE_URL TEXT</c> runs the app headless on the
/// data directory, opens the chat of the person on show, types the text and presses the send button, prints "sent"
/// and waits (to be killed).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args is not ["send", var dir, var femaleUrl, var maleUrl, var text])
        {
            Console.Error.WriteLine("usage: send DIR FEMALE_URL MALE_URL TEXT");
            return 2;
        }
        var host = new TestHost(dir);
        AppScenes.AddToBuild(host.Runtime.Scenes, new MainSceneSettings { FemaleUrl = femaleUrl, MaleUrl = maleUrl });
        host.Load(AppScenes.StartSceneName);
        host.RunUntil(() => GameController.currentFakeUser != null && UI_Manager.Instance?.chatWindow != null, "a person on show");
        var ui = UI_Manager.Instance!;
        var chatButton = ui.girlsViewerWindow.FindDescendant("ChatButton")!;
        host.Click(chatButton);
        var store = DatingChatController.Instance!;
        host.Type(store.chatField, text);
        host.Click(store.sendMessage);
        Console.Out.WriteLine(store.chatHistory[GameController.currentFakeUser!.ID].Count > 0 ? "sent" : "not sent");
        Console.Out.Flush();
        // Killed here: nothing is closed or flushed after the send.
        Console.In.ReadLine();
        host.Dispose();
        return 0;
    }
}
