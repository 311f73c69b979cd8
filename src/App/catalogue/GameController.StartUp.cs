using System.Collections;
using Dating.Platform;

namespace Dating.App;

public sealed partial class GameController
{
    // Set when the last list request was left behind at the time limit.
    private bool timedOut;

    // Why each list could not be read this run; null for a list that was read (an empty one included).
    private static string? femaleListProblem;
    private static string? maleListProblem;

    // True while the lists are being asked for, at start-up or on a retry.
    private bool fetching;

    /// <summary>
    /// Why the list of a gender could not be read (the server unreachable, an error answer, a text that is not a list
    /// of people), or null when it was read. For <see cref="Sex.All"/>, the problem of either list.
    /// </summary>
    public static string? ListProblem(Sex gender) => gender switch
    {
        Sex.Female => femaleListProblem,
        Sex.Male => maleListProblem,
        Sex.All => femaleListProblem ?? maleListProblem,
        _ => null,
    };

    private IEnumerator StartUp()
    {
        Runtime.Scenes.UnloadSceneAsync(0);
        yield return StartTask(FetchLists());
        InitChatStore();
    }

    /// <summary>
    /// Handler of the card's Retry control: asks for both lists again behind the loading screen and puts the first
    /// person on show. Ignored while the lists are being asked for.
    /// </summary>
    public void RetryLists()
    {
        if (fetching)
        {
            return;
        }
        Runtime.Log.Info("Asking for the people lists again.");
        StartTask(RetryAndShow());
    }

    private IEnumerator RetryAndShow()
    {
        yield return StartTask(FetchLists());
        InitChatStore();
    }

    // The loading screen over both downloads, then the screens redrawn with what arrived.
    private IEnumerator FetchLists()
    {
        fetching = true;
        var ui = UI_Manager.Instance;
        ui?.loadingScreen?.SetActive(true);

        yield return FetchList(femaleUrl);
        femaleListProblem = ExamineList(ParseFemale);

        yield return FetchList(maleUrl);
        maleListProblem = ExamineList(ParseMale);

        ui = UI_Manager.Instance;
        ui?.loadingScreen?.SetActive(false);
        fetching = false;
        ui?.UpdateAll();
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
    }

    // Parses the answer of the last request; returns why it is not a list of people, or null when it was read.
    private string? ExamineList(Action parse)
    {
        var request = www!;
        var url = request.Url;
        if (timedOut || request.Error.Length > 0)
        {
            Runtime.Log.Error("Error");
            var why = timedOut ? $"no answer within {requestTimeLimit} s" : request.Error;
            Runtime.Log.Error($"The list {LogText.Url(url)} could not be loaded: {LogText.Outside(why)}");
            return why;
        }
        json = request.Text;
        if (json.Contains("error", StringComparison.Ordinal))
        {
            Runtime.Log.Error("Server error");
            Runtime.Log.Error($"The list {LogText.Url(url)} could not be loaded: the server answered with an error");
            return "the server answered with an error";
        }
        parse();
        if (!lastParseRead)
        {
            var why = json.Trim().Length == 0 ? "the answer is empty" : "the answer is not a JSON array of people";
            Runtime.Log.Error($"The list {LogText.Url(url)} could not be loaded: {why}");
            return why;
        }
        return null;
    }

    /// <summary>Where the chat store loads the history of the person on show; the chat code implements it.</summary>
    partial void InitChatStore();
}
