using System.Collections;

namespace Dating.Platform;

/// <summary>A running step-wise task; it can be waited for by another task.</summary>
public sealed class TaskHandle : IWait
{
    // The routine running now; the ones it was yielded from, made only when a task nests (most never do).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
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
        while (!IsDone && top != null)
        {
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
                if (outer is not { Count: > 0 })
                {
                    top = null;
                    Finish();
                    return false;
                }
                top = outer.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // A routine yielded directly runs as part of this task.
                (outer ??= new Stack<IEnumerator>(1)).Push(top);
                top = nested;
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
