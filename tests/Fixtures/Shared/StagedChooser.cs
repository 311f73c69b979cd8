using Dating.Platform.Devices.Gallery;

namespace Dating.Tests.Fixtures;

/// <summary>
/// Stands in for a system file chooser: answers each run with the next staged outcome (cancelled when none is
/// left), or with <see cref="Held"/> once the test completes it.
/// </summary>
internal sealed class StagedChooser(string name, params ChooserOutcome[] outcomes) : IFileChooser
{
    private readonly Queue<ChooserOutcome> queue = new(outcomes);

    public string Name { get; } = name;

    public List<ChooserRequest> Requests { get; } = [];

    public TaskCompletionSource<ChooserOutcome>? Held { get; set; }

    /// <summary>Queues more outcomes behind the staged ones.</summary>
    public void Stage(params ChooserOutcome[] more)
    {
        foreach (var o in more)
        {
            queue.Enqueue(o);
        }
    }

    public Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel)
    {
        lock (Requests)
        {
            Requests.Add(request);
        }
        return Held?.Task ?? Task.FromResult(queue.Count > 0 ? queue.Dequeue() : ChooserOutcome.Cancelled);
    }
}
