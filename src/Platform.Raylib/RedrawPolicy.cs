namespace Dating.Platform.Raylib;

/// <summary>
/// Whether a frame is drawn: only when something changed (the tree or what it shows, input, the window's size,
/// focus or restoration), a screenshot is due, or the window has gone a while without a redraw (it is not told when
/// it is uncovered, so an occasional redraw repairs what another window may have damaged). It also counts the quiet
/// frames that tell when the scene has settled.
/// </summary>
internal sealed class RedrawPolicy(int settleFrames, double refreshSeconds)
{
    private long lastDrawnChange = long.MinValue;
    private double lastDrawAt = double.NegativeInfinity;
    private bool changed;
    private bool windowChanged;
    private bool redrawNext;

    /// <summary>Frames in a row without any change.</summary>
    public int QuietFrames { get; private set; }

    /// <summary>Takes in what the frame brought, after the runtime's step.</summary>
    /// <param name="changeCount">The runtime's change count.</param>
    /// <param name="inputArrived">Whether input came this frame.</param>
    /// <param name="windowChanged">Whether the window's size, focus or restoration changed.</param>
    public void Observe(long changeCount, bool inputArrived, bool windowChanged)
    {
        changed = changeCount != lastDrawnChange || inputArrived || windowChanged;
        QuietFrames = changed ? 0 : QuietFrames + 1;
        this.windowChanged = windowChanged;
    }

    /// <summary>Whether the scene has settled: enough quiet frames and no work running off the thread.</summary>
    public bool Settled(bool backgroundIdle) => QuietFrames >= settleFrames && backgroundIdle;

    /// <summary>A shorter calm, enough for a requested screenshot to show the outcome of what was just done.</summary>
    public bool Calm(bool backgroundIdle) => QuietFrames >= Math.Min(settleFrames, 10) && backgroundIdle;

    /// <summary>
    /// Whether this frame is drawn, and whether all of it is shown (a changed window, a refresh or a screenshot)
    /// rather than only what changed.
    /// </summary>
    public (bool Draw, bool ShowWhole) Decide(double now, bool minimized, bool screenshot)
    {
        var refresh = now - lastDrawAt >= refreshSeconds || redrawNext;
        redrawNext = false;
        var draw = !minimized && (changed || screenshot || refresh);
        return (draw, windowChanged || refresh || screenshot);
    }

    /// <summary>The frame about to be drawn shows the tree at this change count.</summary>
    public void Drawing(long changeCount) => lastDrawnChange = changeCount;

    /// <summary>The frame was drawn and shown.</summary>
    public void Drawn(double now) => lastDrawAt = now;

    /// <summary>Draws the next frame whole whatever changed (the one after a swap at a new size).</summary>
    public void RedrawNextFrame() => redrawNext = true;
}
