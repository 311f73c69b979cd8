namespace Dating.Platform;

public sealed partial class Runtime
{
    private bool quit;

    /// <summary>
    /// Handlers that run once, on the user-interface thread, when the host is about to end the app (its window
    /// closed): the last moment to keep what the user has on screen.
    /// </summary>
    public Callback Quitting { get; } = new();

    /// <summary>Runs the quitting handlers, once; a failure is logged, never thrown.</summary>
    public void Quit()
    {
        if (quit)
        {
            return;
        }
        quit = true;
        Current = this;
        SafeRun(Quitting.Invoke, "quitting handlers");
    }
}
