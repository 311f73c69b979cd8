namespace Dating.Platform.Raylib;

/// <summary>How the window opens and what the host does on its own (screenshots, a timed exit).</summary>
public sealed record WindowOptions
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Dating";

    /// <summary>The width at a content scale of 1, in pixels; phone-shaped by default.</summary>
    public int Width { get; init; } = 450;

    /// <summary>The height at a content scale of 1, in pixels.</summary>
    public int Height { get; init; } = 900;

    /// <summary>The smallest width the user can size the window to, at a content scale of 1.</summary>
    public int MinWidth { get; init; } = 300;

    /// <summary>The smallest height the user can size the window to, at a content scale of 1.</summary>
    public int MinHeight { get; init; } = 480;

    /// <summary>How long a display that refuses the window is asked again before the window counts as unavailable.</summary>
    public double DisplayPatienceSeconds { get; init; } = 5;

    /// <summary>Write a screenshot here once the scene has settled (or after <see cref="ScreenshotAfterFrames"/>), then close.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With a screenshot path: take it after this many frames instead of waiting for the scene to settle.</summary>
    public int? ScreenshotAfterFrames { get; init; }

    /// <summary>Close the window after this many seconds.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Where the screenshot key writes numbered screenshots (shot-001.png, ...); null leaves the key to the app.</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>The key that writes the next numbered screenshot when <see cref="ScreenshotDirectory"/> is set.</summary>
    public Key ScreenshotKey { get; init; } = Key.F12;

    /// <summary>Frames without any change, and with no background work, after which the scene counts as settled.</summary>
    public int SettleFrames { get; init; } = 20;

    /// <summary>The longest wait for a scene to settle before a requested screenshot is taken anyway.</summary>
    public double SettleLimitSeconds { get; init; } = 30;

    /// <summary>
    /// The longest a still window goes without being drawn again. The window is not told when it is uncovered, so
    /// an occasional redraw repairs what another window may have damaged.
    /// </summary>
    public double RefreshSeconds { get; init; } = 1;
}
