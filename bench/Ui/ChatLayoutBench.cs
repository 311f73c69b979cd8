using BenchmarkDotNet.Attributes;
using Dating.Platform.Ui;

namespace Dating.Bench.Ui;

/// <summary>
/// A still frame with a chat of 100, 1,000 or 10,000 messages open in the main scene (the frame's steps and the layout
/// pass, nothing changed), beside a full layout of the same tree (every size measured afresh, every shown object laid
/// out) in the same run. Run with "dotnet run -c Release --project bench -- --filter '*ChatLayoutBench*' --inProcess".
/// </summary>
[MemoryDiagnoser]
public class ChatLayoutBench
{
    private OpenChat chat = null!;

    /// <summary>How many messages the open chat holds.</summary>
    [Params(100, 1_000, 10_000)]
    public int Messages { get; set; }

    /// <summary>Opens the chat.</summary>
    [GlobalSetup]
    public void Setup() => chat = new OpenChat(Messages);

    /// <summary>Releases the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => chat.Dispose();

    /// <summary>The baseline: the whole tree laid out from nothing.</summary>
    [Benchmark(Baseline = true)]
    public void FullLayout() => LayoutPass.RunFull(chat.Host.Runtime);

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark]
    public bool StillFrame()
    {
        chat.Host.Step();
        return chat.Renderer.NeedsDraw;
    }
}
