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
}
