using BenchmarkDotNet.Attributes;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Bench.Ui;

/// <summary>
/// Sending one message in an open chat of 10,000 messages, from Enter pressed in the chat input to the frame's draw
/// list built (the message stored, its bubble laid out, the list scrolled to it), beside a full layout of the same tree
/// in the same run. Each iteration starts from the 10,000 stored messages again, so the chat does not grow over the run.
/// Run with "dotnet run -c Release --project bench -- --filter '*ChatSendBench*' --inProcess".
/// </summary>
[MemoryDiagnoser]
[InvocationCount(8)]
public class ChatSendBench
{
    private OpenChat chat = null!;

    /// <summary>Opens the chat.</summary>
    [GlobalSetup]
    public void Setup() => chat = new OpenChat(10_000);

    /// <summary>Releases the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => chat.Dispose();

    /// <summary>Takes the chat back to its 10,000 messages.</summary>
    [IterationSetup]
    public void Reset() => chat.Reset();

    /// <summary>The baseline: the whole tree laid out from nothing.</summary>
    [Benchmark(Baseline = true)]
    public void FullLayout() => LayoutPass.RunFull(chat.Host.Runtime);

    /// <summary>Enter in the chat input with a message typed, up to the frame's draw list.</summary>
    [Benchmark]
    public int SendOneMessage()
    {
        chat.Store.chatField.Text = "One more message";
        chat.Host.Runtime.Input.Push(new KeyPressed(Key.Enter, KeyModifiers.None));
        chat.Host.Step();
        return chat.Renderer.Build().Commands.Count;
    }
}
