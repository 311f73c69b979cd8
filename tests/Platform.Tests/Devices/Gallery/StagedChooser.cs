using Dating.Platform.Devices.Gallery;

namespace Dating.Platform.Tests.Devices.Gallery;

/// <summary>Stands in for a system file chooser: answers each run with the next staged outcome.</summary>
internal sealed class StagedChooser(string name, params ChooserOutcome[] outcomes) : IFileChooser
{
    private readonly Queue<ChooserOutcome> queue = new(outcomes);

    public string Name { get; } = name;

    public List<ChooserRequest> Requests { get; } = [];

    public TaskCompletionSource<ChooserOutcome>? Held { get; set; }

    public Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel)
    {
        lock (Requests)
        {
            Requests.Add(request);
        }
        return Held?.Task ?? Task.FromResult(queue.Count > 0 ? queue.Dequeue() : ChooserOutcome.Cancelled);
    }
}
