/*
 * Checks that one BackgroundWork signal serves two kinds of waiter: async ones, which wait for the
 * count to pass a value they read earlier, and the blocking frame loop, which takes the progress.
 */
namespace Dating.Platform.Tests.Core;

public sealed class BackgroundWorkTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task AWaiterThatGivesUpTakesNoSignalFromTheNext()
    {
        var work = new BackgroundWork();
        using var giveUp = new CancellationTokenSource();
        var seen = work.SignalCount;
        var abandoned = work.WaitForSignalAsync(seen, Long, giveUp.Token);
        await giveUp.CancelAsync();
        work.Signal();

        // This wait begins after the signal, yet ends true because the count has already moved
        // past seen.
        Assert.True(await work.WaitForSignalAsync(seen, Long, CancellationToken.None));
        Assert.True(work.WaitForProgress(TimeSpan.Zero));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);
    }

    [Fact]
    public async Task TheFrameLoopTakesEverySignalSoFarAtOnceAndIsWokenByTheNext()
    {
        var work = new BackgroundWork();
        Assert.False(work.WaitForProgress(TimeSpan.Zero));
        work.Signal();
        using (work.Begin())
        {
        }
        Assert.True(work.WaitForProgress(TimeSpan.Zero));
        Assert.False(work.WaitForProgress(TimeSpan.Zero));

        // The result is true whether the task blocks before or after Signal runs, since an untaken
        // signal stays pending.
        var blocked = Task.Run(() => work.WaitForProgress(Long));
        var later = work.WaitForSignalAsync(work.SignalCount, Long, CancellationToken.None);
        work.Signal();
        Assert.True(await blocked);
        Assert.True(await later);
        Assert.Equal(0, work.Running);
    }
}
