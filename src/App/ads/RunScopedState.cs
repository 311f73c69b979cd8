using Dating.Platform;

namespace Dating.App.Ads;

/// <summary>
/// Static state that belongs to one run: it starts afresh when it is used under a runtime other than the one it was
/// last reset for, so a new runtime in the same process (a test) starts a new run.
/// </summary>
internal sealed class RunScopedState(Action reset)
{
    private Runtime? run;

    /// <summary>Resets the state when another runtime has become current.</summary>
    public void Follow()
    {
        var current = Runtime.Current;
        if (current != null && current != run)
        {
            Reset();
        }
    }

    /// <summary>Resets the state and ties it to the current runtime.</summary>
    public void Reset()
    {
        run = Runtime.Current;
        reset();
    }
}
