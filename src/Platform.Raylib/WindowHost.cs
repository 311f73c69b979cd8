using System.Collections.Concurrent;
using System.Diagnostics;
using Dating.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// The native window and its frame loop. Every frame it polls input into the runtime, runs the runtime's step (so
/// tasks keep going), and draws only when something changed: the tree or what it shows (the runtime's change
/// count), input, the window's size, focus or restoration, or a requested screenshot. Frames are paced at the
/// display's rate by sleeping, since a frame that is not drawn is never held back by a buffer swap.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly Func<DrawList> buildFrame;
    private readonly WindowOptions options;
    private readonly RaylibInput input = new();
    private readonly TextureCache textures;
    private readonly DrawListPainter painter;
    private readonly ConcurrentQueue<string> screenshotRequests = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile bool closeRequested;
    private bool disposed;
    private int shotNumber;

    /// <summary>Opens the window; frames run once <see cref="Run"/> is called.</summary>
    /// <param name="runtime">The runtime whose frames the window runs.</param>
    /// <param name="buildFrame">Builds the draw list of the frame from the settled tree.</param>
    /// <param name="options">Size, title and the host's own behaviour.</param>
    public WindowHost(Runtime runtime, Func<DrawList> buildFrame, WindowOptions options)
    {
        this.runtime = runtime;
        this.buildFrame = buildFrame;
        this.options = options;
        textures = new TextureCache(runtime.Log);
        painter = new DrawListPainter(textures);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Pixels all the way: the window is sized by the monitor's content scale, and drawing, pointer and scissor
        // work in framebuffer pixels, so pictures and text are drawn at the display's own resolution.
        // Always-run keeps the tasks going while the window is minimised.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        RL.SetExitKey(KeyboardKey.Null);
        Scale = FitToMonitor();
        runtime.Services.Clipboard = new RaylibClipboard();
        runtime.Screen = new ScreenInfo(RL.GetRenderWidth(), RL.GetRenderHeight(), Scale);
        var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        FrameRate = rate is >= 30 and <= 360 ? rate : 60;
        if (options.ScreenshotDirectory != null)
        {
            input.ReservedKey = options.ScreenshotKey;
            input.ReservedKeyPressed += () => RequestScreenshot(NextShotPath(options.ScreenshotDirectory));
        }
    }

    /// <summary>The content scale of the monitor the window opened on (1 on a normal display).</summary>
    public float Scale { get; }

    /// <summary>The frame rate the loop runs at (the display's, or 60 when it does not say).</summary>
    public int FrameRate { get; }

    /// <summary>Counters of the loop.</summary>
    public WindowStats Stats { get; } = new();

    /// <summary>Asks the loop to close the window at the end of the current frame. Thread-safe.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Asks for a screenshot of the next settled frame, written to the path. Thread-safe.</summary>
    public void RequestScreenshot(string path) => screenshotRequests.Enqueue(path);

    /// <summary>Runs frames until the window is closed (close button, <see cref="RequestClose"/> or the options).</summary>
    public void Run()
    {
        var period = 1.0 / FrameRate;
        var next = clock.Elapsed.TotalSeconds;
        var lastDrawnChange = long.MinValue;
        var lastDrawAt = double.NegativeInfinity;
        var quiet = 0;
        bool focused = RL.IsWindowFocused();
        var minimized = false;
        var pendingSince = double.NaN;
        var exitShot = options.ScreenshotPath;
        var size = (runtime.Screen.Width, runtime.Screen.Height);
        while (!closeRequested)
        {
            RL.PollInputEvents();
            if (RL.WindowShouldClose())
            {
                break;
            }
            var now = clock.Elapsed.TotalSeconds;
            var dirty = false;
            var inputArrived = input.Read(runtime.Input);
            var newSize = (RL.GetRenderWidth(), RL.GetRenderHeight());
            if (newSize != size && newSize.Item1 > 0 && newSize.Item2 > 0)
            {
                size = newSize;
                runtime.Screen = new ScreenInfo(size.Item1, size.Item2, Scale);
                dirty = true;
            }
            bool isFocused = RL.IsWindowFocused();
            if (isFocused != focused)
            {
                focused = isFocused;
                runtime.SetFocus(isFocused);
                dirty = true;
            }
            bool isMinimized = RL.IsWindowMinimized();
            if (isMinimized != minimized)
            {
                minimized = isMinimized;
                dirty |= !isMinimized;
            }

            runtime.Step();
            Stats.FramesStepped++;

            var changed = runtime.ChangeCount != lastDrawnChange;
            quiet = changed || inputArrived || dirty ? 0 : quiet + 1;
            var settled = quiet >= options.SettleFrames && runtime.Services.Background.Running == 0;

            string? shot = null;
            var closeAfter = false;
            if (exitShot != null)
            {
                var due = options.ScreenshotAfterFrames is { } n ? Stats.FramesStepped >= n : settled || now >= options.SettleLimitSeconds;
                if (due)
                {
                    if (options.ScreenshotAfterFrames == null && !settled)
                    {
                        runtime.Log.Error($"The scene did not settle within {options.SettleLimitSeconds} s; taking the screenshot anyway.");
                    }
                    shot = exitShot;
                    exitShot = null;
                    closeAfter = true;
                }
            }
            else if (!screenshotRequests.IsEmpty)
            {
                if (double.IsNaN(pendingSince))
                {
                    pendingSince = now;
                }
                // A requested shot waits for a short calm so it shows the outcome of what was just done.
                var calm = quiet >= Math.Min(options.SettleFrames, 10) && runtime.Services.Background.Running == 0;
                if ((calm || now - pendingSince >= options.SettleLimitSeconds) && screenshotRequests.TryDequeue(out var requested))
                {
                    shot = requested;
                    pendingSince = double.NaN;
                }
            }

            var draw = !minimized && (changed || inputArrived || dirty || shot != null || now - lastDrawAt >= options.RefreshSeconds);
            if (draw)
            {
                lastDrawnChange = runtime.ChangeCount;
                lastDrawAt = now;
                DrawFrame(size.Item1, size.Item2, shot);
            }
            if (closeAfter || (options.ExitAfterSeconds is { } limit && now >= limit))
            {
                break;
            }

            next += period;
            var after = clock.Elapsed.TotalSeconds;
            if (next < after - period)
            {
                // Far behind (a long frame): start counting again from now rather than racing to catch up.
                next = after;
            }
            else if (next > after)
            {
                Thread.Sleep(TimeSpan.FromSeconds(next - after));
            }
        }
        runtime.Log.Info($"The window closed after {Stats.FramesStepped} frames, {Stats.FramesDrawn} of them drawn.");
    }

    private void DrawFrame(int width, int height, string? shot)
    {
        RL.BeginDrawing();
        try
        {
            // Framebuffer pixels, whatever scaling raylib would otherwise apply.
            Rlgl.LoadIdentity();
            painter.Paint(buildFrame(), height);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Drawing the frame failed: {e}");
        }
        Rlgl.DrawRenderBatchActive();
        if (shot != null && ScreenCapture.Write(shot, width, height, runtime.Log))
        {
            Stats.Screenshots++;
        }
        // No EndDrawing: it would poll input and wait on its own timer, and the loop does both itself.
        RL.SwapScreenBuffer();
        Stats.FramesDrawn++;
    }

    private float FitToMonitor()
    {
        var scale = RL.GetWindowScaleDPI().X;
        if (!(scale > 0.5f && scale < 8f))
        {
            scale = 1;
        }
        var monitor = RL.GetCurrentMonitor();
        var w = options.Width * scale;
        var h = options.Height * scale;
        var monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorHeight > 0 && h > monitorHeight * 0.92f)
        {
            // Keep the phone's shape on a short screen.
            var fit = monitorHeight * 0.92f / h;
            w *= fit;
            h *= fit;
        }
        if ((int)w != options.Width || (int)h != options.Height)
        {
            RL.SetWindowSize((int)w, (int)h);
        }
        RL.SetWindowMinSize((int)Math.Min(options.MinWidth * scale, w), (int)Math.Min(options.MinHeight * scale, h));
        return scale;
    }

    private string NextShotPath(string directory)
    {
        string path;
        do
        {
            shotNumber++;
            path = Path.Combine(directory, $"shot-{shotNumber:D3}.png");
        }
        while (File.Exists(path));
        return path;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        textures.Dispose();
        RL.CloseWindow();
    }
}
