using Dating.Platform.Devices.Gallery;

namespace Dating.App.Tests.Profile;

/// <summary>Stands in for the system file chooser: answers each pick with the next staged outcome.</summary>
internal sealed class StagedChooser(params ChooserOutcome[] outcomes) : IFileChooser
{
    private readonly Queue<ChooserOutcome> queue = new(outcomes);

    public string Name => "staged";

    public int Runs { get; private set; }

    public void Stage(params ChooserOutcome[] more)
    {
        foreach (var o in more)
        {
            queue.Enqueue(o);
        }
    }

    public Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel)
    {
        Runs++;
        return Task.FromResult(queue.Count > 0 ? queue.Dequeue() : ChooserOutcome.Cancelled);
    }
}
