using System.Collections;

namespace Dating.Platform;

/// <summary>Something a step-wise task can wait for: it resumes in the first frame in which it is done.</summary>
public interface IWait
{
    /// <summary>True once the awaited thing has happened.</summary>
    bool IsDone { get; }
}

/// <summary>Yield this to resume at the end of the current frame, after every LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance; the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume once the given number of seconds of frame time has passed (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>A running step-wise task; it can be waited for by another task.</summary>
public sealed class TaskHandle : IWait
{
    private readonly Stack<IEnumerator> stack = new();

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>The component that runs the task.</summary>
    public Component Owner { get; }

    /// <summary>True when the task has ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal object? Waiting { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal void Stop() => IsDone = true;

    /// <summary>Runs the task to its next wait. Returns false when it has ended.</summary>
    internal bool Step(Runtime rt)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                rt.Log.Error($"Task of {Owner.GetType().Name} on '{Owner.Owner?.Name}' failed: {e}");
                Finish();
                return false;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish();
                    return false;
                }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // A routine yielded directly runs as part of this task.
                stack.Push(nested);
                continue;
            }
            Waiting = y;
            ResumeFrame = rt.Time.FrameCount + 1;
            if (y is WaitForSeconds s)
            {
                ResumeTime = rt.Time.UnscaledTime + s.Seconds;
            }
            return true;
        }
        return false;
    }

    private void Finish()
    {
        IsDone = true;
        Owner.Forget(this);
    }
}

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
