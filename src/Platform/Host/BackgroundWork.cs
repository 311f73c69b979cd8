namespace Dating.Platform;

/// <summary>
/// Counts work running off the user-interface thread (web requests, decoding) and signals when some finishes or
/// something is posted to the user-interface thread, so the frame loop (or a test host) can wait for progress instead
/// of spinning frames.
/// </summary>
/// <remarks>
/// Signals are counted, never handed out one to a waiter: a waiter that gives up cannot swallow a signal another one
/// needed. Waits block at once: a wait that spins first yields the processor many times, and on a busy machine each
/// yield can hand a whole time slice to another process, which held an idle window to a few frames a second.
/// </remarks>
public sealed class BackgroundWork
{
    private readonly object gate = new();
    private long signals;
    private long takenByLoop;
    private TaskCompletionSource? nextSignal;
    private int running;

    /// <summary>The number of operations in flight.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>How many signals there have been; <see cref="WaitForSignalAsync"/> waits for one after such a count.</summary>
    public long SignalCount
    {
        get
        {
            lock (gate)
            {
                return signals;
            }
        }
    }

    /// <summary>Marks an operation as started; dispose the result when it ends.</summary>
    public IDisposable Begin()
    {
        Interlocked.Increment(ref running);
        return new Ending(this);
    }

    /// <summary>Wakes the waiters: something finished or was posted to the user-interface thread.</summary>
    public void Signal()
    {
        TaskCompletionSource? waiting;
        lock (gate)
        {
            signals++;
            waiting = nextSignal;
            nextSignal = null;
            Monitor.PulseAll(gate);
        }
        waiting?.TrySetResult();
    }

    /// <summary>
    /// For the loop that runs the frames: blocks until there has been a signal since this last returned true, or the
    /// time is up; true when there has been one (however many there were).
    /// </summary>
    public bool WaitForProgress(TimeSpan limit)
    {
        lock (gate)
        {
            if (signals == takenByLoop && limit > TimeSpan.Zero)
            {
                Monitor.Wait(gate, limit);
            }
            if (signals == takenByLoop)
            {
                return false;
            }
            takenByLoop = signals;
            return true;
        }
    }

    /// <summary>
    /// Completes when the signal count passes the one given (at once if it already has), or the time is up, or the
    /// wait is cancelled; true when it passed.
    /// </summary>
    public async Task<bool> WaitForSignalAsync(long after, TimeSpan limit, CancellationToken cancel)
    {
        Task next;
        lock (gate)
        {
            if (signals > after)
            {
                return true;
            }
            nextSignal ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            next = nextSignal.Task;
        }
        try
        {
            await next.WaitAsync(limit, cancel).ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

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
