namespace Dating.Platform;

/// <summary>
/// Counts work running off the user-interface thread (web requests, decoding) and signals when some finishes, so a
/// test host can wait for progress instead of spinning frames.
/// </summary>
public sealed class BackgroundWork
{
    private readonly SemaphoreSlim progress = new(0);
    private int running;

    /// <summary>The number of operations in flight.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>Marks an operation as started; dispose the result when it ends.</summary>
    public IDisposable Begin()
    {
        Interlocked.Increment(ref running);
        return new Ending(this);
    }

    /// <summary>Wakes a waiter: something finished or was posted to the user-interface thread.</summary>
    public void Signal() => progress.Release();

    /// <summary>Blocks until some operation finishes or the time is up; true when something happened.</summary>
    /// <remarks>
    /// The wait blocks at once instead of spinning first as the semaphore's own wait does: its spin yields the
    /// processor dozens of times, and on a busy machine each yield can hand a whole time slice to another process,
    /// which held the frame loop of an idle window to a few frames a second.
    /// </remarks>
    public bool WaitForProgress(TimeSpan limit) =>
        progress.Wait(0) || (limit > TimeSpan.Zero && progress.AvailableWaitHandle.WaitOne(limit) && progress.Wait(0));

    /// <summary>
    /// Completes when some operation finishes, something is posted, or the time is up; true when something happened.
    /// A waiter no longer wanted is cancelled, so that it takes no later signal from another.
    /// </summary>
    public Task<bool> WaitForProgressAsync(TimeSpan limit, CancellationToken cancel) => progress.WaitAsync(limit, cancel);

    private sealed class Ending(BackgroundWork owner) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                Interlocked.Decrement(ref owner.running);
                owner.Signal();
            }
        }
    }
}
