using System.Collections.Concurrent;

namespace Dating.Platform.Raylib;

/// <summary>
/// When screenshots are taken: the one the options ask for on exit (after a number of frames, or once the scene has
/// settled, or at the settle limit anyway), and those requested meanwhile (the screenshot key, or another thread),
/// each once the screen is calm so it shows the outcome of what was just done, or at the settle limit.
/// </summary>
internal sealed class ScreenshotSchedule(WindowOptions options, DebugLog log)
{
    private readonly ConcurrentQueue<string> requests = new();
    private string? exitShot = options.ScreenshotPath;
    private double pendingSince = double.NaN;

    /// <summary>Asks for a screenshot of the next calm frame, written to the path. Thread-safe.</summary>
    public void Request(string path) => requests.Enqueue(path);

    /// <summary>
    /// The screenshot due this frame, if any, and whether the window closes after it (the exit screenshot).
    /// </summary>
    /// <param name="now">Seconds since the window opened.</param>
    /// <param name="framesStepped">Frames run so far, this one included.</param>
    /// <param name="settled">Whether the scene has settled.</param>
    /// <param name="calm">Whether the screen has been calm for a short while.</param>
    public (string? Path, bool CloseAfter) Due(double now, long framesStepped, bool settled, bool calm)
    {
        if (exitShot != null)
        {
            var due = options.ScreenshotAfterFrames is { } n ? framesStepped >= n : settled || now >= options.SettleLimitSeconds;
            if (!due)
            {
                return (null, false);
            }
            if (options.ScreenshotAfterFrames == null && !settled)
            {
                log.Error($"The scene did not settle within {options.SettleLimitSeconds} s; taking the screenshot anyway.");
            }
            var path = exitShot;
            exitShot = null;
            return (path, true);
        }
        if (requests.IsEmpty)
        {
            return (null, false);
        }
        if (double.IsNaN(pendingSince))
        {
            pendingSince = now;
        }
        if ((calm || now - pendingSince >= options.SettleLimitSeconds) && requests.TryDequeue(out var requested))
        {
            pendingSince = double.NaN;
            return (requested, false);
        }
        return (null, false);
    }
}
