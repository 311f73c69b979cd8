using System.Runtime;

namespace Dating.App;

/// <summary>
/// Holds garbage collections off while a large text is read into many small objects that all stay alive. Without
/// it, each young-generation collection during the read copies every record made so far, which doubles the time a
/// 100,000-person list takes. When the budget runs out a collection simply happens, as it would have anyway.
/// </summary>
internal static class BulkRead
{
    // Below this many characters the collector's work is too small to be worth a region.
    private const int Threshold = 1 << 20;
    private const long MaxBudget = 256L << 20;

    /// <summary>Runs the read, with collections held off for about the bytes a text of this length turns into.</summary>
    public static T Run<T>(int textLength, Func<T> read)
    {
        var started = false;
        if (textLength >= Threshold && GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            try
            {
                // Strings take two bytes a character, plus the objects and arrays around them.
                started = GC.TryStartNoGCRegion(Math.Min(MaxBudget, textLength * 4L));
            }
            catch (ArgumentOutOfRangeException)
            {
                started = false;
            }
        }
        try
        {
            return read();
        }
        finally
        {
            if (started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
    }
}
