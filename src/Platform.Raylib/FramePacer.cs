namespace Dating.Platform.Raylib;

/// <summary>
/// Paces the frame loop at the display's rate by waiting, since a frame that is not drawn is never held back by a
/// buffer swap. The wait ends early when work off the loop's thread finishes, so its outcome is taken up at once (a
/// list, then its photo, then the photo's decode would each wait a beat otherwise), and the beat starts again there.
/// </summary>
internal sealed class FramePacer
{
    private readonly double period;
    private readonly Func<double> now;
    private readonly Func<TimeSpan, bool> waitForProgress;
    private double next;

    /// <param name="period">Seconds between beats.</param>
    /// <param name="now">The loop's clock, in seconds.</param>
    /// <param name="waitForProgress">Waits up to the time for work off the thread to finish; true when some did.</param>
    public FramePacer(double period, Func<double> now, Func<TimeSpan, bool> waitForProgress)
    {
        this.period = period;
        this.now = now;
        this.waitForProgress = waitForProgress;
        next = now();
    }

    /// <summary>Waits until the next beat, or until work off the thread finishes.</summary>
    public void WaitForNextBeat()
    {
        next += period;
        var after = now();
        if (next < after - period)
        {
            // Far behind (a long frame): start counting again from now rather than racing to catch up.
            next = after;
        }
        else if (next > after && waitForProgress(TimeSpan.FromSeconds(next - after)))
        {
            while (waitForProgress(TimeSpan.Zero))
            {
            }
            next = now();
        }
    }
}
