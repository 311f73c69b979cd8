namespace Dating.Platform;

/// <summary>
/// Yield this to resume once the host has put on screen a frame drawn after the wait was made, so that what the task
/// changed is in front of the user before it goes on. Where no host shows frames (<see cref="Runtime.ShowsFrames"/>)
/// there is nothing to wait for and it is done at once.
/// </summary>
public sealed class WaitForFrameShown : IWait
{
    private bool shown;

    /// <summary>Starts waiting for the next frame the runtime's host shows.</summary>
    public WaitForFrameShown(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.ShowsFrames)
        {
            runtime.WhenShown(() => shown = true);
        }
        else
        {
            shown = true;
        }
    }

    /// <inheritdoc />
    public bool IsDone => shown;
}
