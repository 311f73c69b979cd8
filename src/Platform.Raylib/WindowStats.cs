namespace Dating.Platform.Raylib;

/// <summary>Counters of the frame loop, for logs and measurements.</summary>
public sealed class WindowStats
{
    /// <summary>Frames run (the runtime stepped).</summary>
    public long FramesStepped { get; internal set; }

    /// <summary>Frames drawn and swapped.</summary>
    public long FramesDrawn { get; internal set; }

    /// <summary>Screenshots written.</summary>
    public int Screenshots { get; internal set; }

    /// <summary>Seconds spent in the runtime's steps (all frames).</summary>
    public double StepSeconds { get; internal set; }

    /// <summary>Seconds spent building draw lists (layout included).</summary>
    public double BuildSeconds { get; internal set; }

    /// <summary>Seconds spent painting the draw lists: our commands and the draw calls they issue.</summary>
    public double PaintSeconds { get; internal set; }

    /// <summary>Seconds spent showing painted frames (the renderer finishing them, then the copy or swap).</summary>
    public double ShowSeconds { get; internal set; }

    /// <summary>One line of averages per drawn frame, in milliseconds.</summary>
    public string Summary()
    {
        var drawn = Math.Max(1, FramesDrawn);
        var stepped = Math.Max(1, FramesStepped);
        return FormattableString.Invariant(
            $"Frame costs: step {StepSeconds * 1000 / stepped:0.000} ms a frame; per drawn frame build {BuildSeconds * 1000 / drawn:0.000} ms, paint {PaintSeconds * 1000 / drawn:0.000} ms, show {ShowSeconds * 1000 / drawn:0.000} ms.");
    }
}
