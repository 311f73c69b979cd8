using System.Collections;
using Dating.Platform;

namespace Dating.App;

public sealed partial class GameController
{
    // Set when the last list request was left behind at the time limit.
    private bool timedOut;

    private IEnumerator StartUp()
    {
        Runtime.Scenes.UnloadSceneAsync(0);
        var ui = UI_Manager.Instance;
        ui?.loadingScreen?.SetActive(true);

        yield return FetchList(femaleUrl);
        ExamineList(ParseFemale);

        yield return FetchList(maleUrl);
        ExamineList(ParseMale);

        ui = UI_Manager.Instance;
        ui?.loadingScreen?.SetActive(false);
        ui?.UpdateAll();
        InitChatStore();
    }

    /// <summary>
    /// Requests a list and waits for it, a frame at a time, for at most <see cref="requestTimeLimit"/> seconds; a
    /// request that takes longer is left behind and counts as failed.
    /// </summary>
    private IEnumerator FetchList(string url)
    {
        var request = Runtime.Services.Web.Get(url);
        www = request;
        var deadline = Runtime.Time.UnscaledTime + requestTimeLimit;
        while (!request.IsDone && Runtime.Time.UnscaledTime < deadline)
        {
            yield return null;
        }
        timedOut = !request.IsDone;
        if (timedOut)
        {
            Runtime.Log.Info($"The list request for {LogText.Url(url)} took longer than {requestTimeLimit} s.");
        }
    }

    private void ExamineList(Action parse)
    {
        var request = www!;
        if (timedOut || request.Error.Length > 0)
        {
            Runtime.Log.Error("Error");
            if (!timedOut)
            {
                // "Error" alone does not say which list or why; the reason goes beside it.
                Runtime.Log.Info($"The list {LogText.Url(request.Url)} could not be had: {request.Error}");
            }
            return;
        }
        json = request.Text;
        if (json.Contains("error", StringComparison.Ordinal))
        {
            Runtime.Log.Error("Server error");
            return;
        }
        parse();
    }

    /// <summary>Where the chat store loads the history of the person on show; the chat code implements it.</summary>
    partial void InitChatStore();
}
