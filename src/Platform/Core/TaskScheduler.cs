namespace Dating.Platform;

/// <summary>Keeps the waiting step-wise tasks and resumes them when their wait is over.</summary>
public sealed class TaskScheduler
{
    private readonly Runtime runtime;
    private List<TaskHandle> waiting = [];
    private List<TaskHandle> spare = [];

    internal TaskScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>The number of tasks waiting to be resumed.</summary>
    public int Count => waiting.Count;

    internal void Start(TaskHandle t)
    {
        if (t.Step(runtime))
        {
            waiting.Add(t);
        }
    }

    /// <summary>Resumes the tasks whose wait is over; end-of-frame waits only when <paramref name="endOfFrame"/>.</summary>
    internal void Resume(bool endOfFrame)
    {
        var frame = runtime.Time.FrameCount;
        var now = runtime.Time.UnscaledTime;
        var current = waiting;
        waiting = spare;
        waiting.Clear();
        foreach (var t in current)
        {
            if (t.IsDone || t.Owner.IsDestroyed)
            {
                continue;
            }
            if (!Ready(t, endOfFrame, frame, now))
            {
                waiting.Add(t);
                continue;
            }
            if (t.Step(runtime))
            {
                waiting.Add(t);
            }
        }
        current.Clear();
        spare = current;
    }

    private static bool Ready(TaskHandle t, bool endOfFrame, long frame, double now) => t.Waiting switch
    {
        WaitForEndOfFrame => endOfFrame,
        _ when endOfFrame => false,
        null => frame >= t.ResumeFrame,
        WaitForSeconds => frame >= t.ResumeFrame && now >= t.ResumeTime,
        IWait w => w.IsDone,
        _ => frame >= t.ResumeFrame,
    };
}
