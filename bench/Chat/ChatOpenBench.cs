using BenchmarkDotNet.Attributes;
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Microsoft.Data.Sqlite;

namespace Dating.Bench.Chat;

/// <summary>
/// Opening the chat of a person with 10,000 stored messages (in a store that also holds the 10,000 of a second person
/// and 10,000 of fifty others), beside reading the same 10,000 values with one raw SQLite query on an open connection.
/// LoadHistory is the store's part of opening after a restart: the history read and parsed. OpenChat is all that the
/// chat button does: that, and the view giving every bubble its message and laying the list out, with the bubbles
/// pooled from the other person's chat opened before (every text changes) or, cold, made from the template;
/// FramesWhileSendingEnds is the frames that follow an open while the bubbles' sending animations end (seconds an
/// operation, hence the cap on iterations); TakeAccessibilityTree is what serving the chat on the accessibility bus costs
/// a changed frame. Run with
/// "dotnet run -c Release --project bench -- --filter '*ChatOpenBench*' --inProcess"; bench/run-chat-open runs the opens
/// beside those of an earlier build with Latin text, in one run.
/// </summary>
[MemoryDiagnoser]
[MaxIterationCount(20)]
public class ChatOpenBench
{
    private const int Messages = 10_000;
    private const string Person = "w1";
    private const string Other = "w2";
    private bool otherOnShow;
    private TestHost host = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand query = null!;
    private DatingChatController store = null!;
    private UI_Manager ui = null!;

    /// <summary>The messages' scripts: "latin" or "mixed" (many scripts and directions, with emoji).</summary>
    [Params("latin", "mixed")]
    public string Scripts { get; set; } = "latin";

    /// <summary>Stores the messages and builds the main scene with the person on show.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        var prefs = host.Prefs;
        for (var i = 0; i < Messages; i++)
        {
            var text = Scripts == "mixed" ? Ui.MixedScriptMessages.Message(i)
                : i % 3 == 0 ? $"Message {i}: shall we meet for coffee on Saturday?" : $"Message {i} with a few more words, so that it wraps over two or three lines of its bubble.";
            prefs.SetString(DatingChatController.MessageKey(Person, i), JsonRecord.ToJson(new ChatMessage("09:41:07 PM", text)));
            prefs.SetString(DatingChatController.MessageKey(Other, i), JsonRecord.ToJson(new ChatMessage("10:12:13 AM", "To w2: " + text)));
            prefs.SetString(DatingChatController.MessageKey("other" + (i % 50), i / 50), JsonRecord.ToJson(new ChatMessage("10:00:00 AM", "elsewhere")));
        }
        host.Runtime.Scenes.AddToBuild(AppScenes.StartSceneName, StartSceneBuilder.Build);
        host.LoadScene(LoadingHelper.MainSceneName, new MainSceneBuilder(new MainSceneSettings()).Build);
        GameController.currentFakeUser = new FakeUserProfile { ID = Person, Name = "Ann," };
        store = DatingChatController.Instance!;
        ui = UI_Manager.Instance!;

        raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(host.DataDirectory, DesktopServices.PrefsFileName), Pooling = false }.ToString());
        raw.Open();
        query = raw.CreateCommand();
        query.CommandText = "SELECT text FROM prefs WHERE key >= $from AND key < $to";
        query.Parameters.AddWithValue("$from", Person + DatingChatController.KeyInfix);
        query.Parameters.AddWithValue("$to", Person + "_chatMessagf");
        query.Prepare();
        if (RawQuery() != Messages || LoadHistory() != Messages)
        {
            throw new InvalidOperationException("The stored messages are not all read.");
        }
        OpenChatPooled();
    }

    /// <summary>Closes the store and the raw connection.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        query.Dispose();
        raw.Dispose();
        host.Dispose();
    }

    /// <summary>The baseline: the 10,000 stored texts read with one query.</summary>
    [Benchmark(Baseline = true)]
    public int RawQuery()
    {
        var n = 0;
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            n += reader.GetString(0).Length > 0 ? 1 : 0;
        }
        return n;
    }

    /// <summary>The chat store's part of opening: the person's history read and parsed into messages.</summary>
    [Benchmark]
    public int LoadHistory()
    {
        store.chatHistory.Clear();
        store.LoadChatHistory(Person);
        return store.chatHistory[Person].Count;
    }

    /// <summary>
    /// Lets the sending animations of the last open end, as they do within seconds in the app. The bench steps no
    /// frames of its own, so without this every open would leave 10,000 more waiting tasks on the bubbles.
    /// </summary>
    [IterationSetup(Target = nameof(OpenChatPooled))]
    public void AnimationsEnded()
    {
        host.Advance(3);
        host.Step();
    }

    /// <summary>Opening a chat after a restart, into the bubbles of the other person's chat opened before.</summary>
    [Benchmark]
    public int OpenChatPooled()
    {
        otherOnShow = !otherOnShow;
        return Open(otherOnShow ? Other : Person);
    }

    /// <summary>Opens a chat again, so that all its bubbles play the sending animation.</summary>
    [IterationSetup(Target = nameof(FramesWhileSendingEnds))]
    public void OpenedAgain()
    {
        AnimationsEnded();
        OpenChatPooled();
    }

    /// <summary>
    /// The 2.7 seconds of frames at 60 a second after an open, while the bubbles' sending animations end at random
    /// times: each ending changes a bubble's colour and hides its indicator.
    /// </summary>
    [Benchmark]
    public int FramesWhileSendingEnds()
    {
        const int frames = 162;
        host.Step(frames);
        return frames;
    }

    /// <summary>
    /// Removes every bubble, as at the first open of a run; the removed ones are collected, as a fresh run has no
    /// 10,000 dead bubbles in its heap for the open's collections to go through.
    /// </summary>
    [IterationSetup(Target = nameof(OpenChatCold))]
    public void NoBubbles()
    {
        foreach (var b in ui.contentChat.GetComponentsInChildren<UI_ChatBubble>(includeHidden: true))
        {
            b.Owner.Destroy();
        }
        host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Lays the open chat out, as a frame does before the tree is taken.</summary>
    [IterationSetup(Target = nameof(TakeAccessibilityTree))]
    public void LaidOut()
    {
        host.Advance(3);
        host.Step();
    }

    /// <summary>
    /// The accessibility tree taken once with the 10,000-message chat open, as the accessibility bus takes it after a
    /// changed frame while a screen reader runs.
    /// </summary>
    [Benchmark]
    public int TakeAccessibilityTree() => Dating.Platform.Accessibility.AccessibilityTree.Take(host.Runtime, "Dating", "Dating").Walk().Count();

    /// <summary>The first open of a run: every bubble made from the template.</summary>
    [Benchmark]
    public int OpenChatCold() => Open(Person);

    private int Open(string person)
    {
        GameController.currentFakeUser = new FakeUserProfile { ID = person, Name = "Ann," };
        store.chatHistory.Clear();
        store.lastFakeUserId = null;
        store.OpenChatWithCurrentUser();
        return ui.contentChat.Children.Count;
    }
}
