using System.Diagnostics;
using Dating.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// The native window and its frame loop. Every frame it polls input into the runtime, runs the runtime's step (so
/// tasks keep going), and draws when the <see cref="RedrawPolicy"/> says so, taking the screenshots the
/// <see cref="ScreenshotSchedule"/> has due; the <see cref="FramePacer"/> then waits for the next beat.
/// Only the part of the picture that a frame changes is repainted: in the back buffer itself where the part can be
/// shown without a swap (which would leave the back buffer undefined), otherwise in an off-screen canvas that is
/// copied to the window whole before the swap.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly DebugLog log;
    private readonly WindowOptions options;
    private readonly RaylibInput input = new();
    private readonly TextureCache textures;
    private readonly DrawListPainter painter;
    private readonly DamageTracker damage = new();
    private readonly ScreenshotSchedule screenshots;
    private readonly RedrawPolicy redraw;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile bool closeRequested;
    private volatile bool frontRequested;
    private bool disposed;
    private int shotNumber;
    private readonly SubBufferPresenter? presenter;
    private (int W, int H) swappedSize;
    private RenderTexture2D canvas;
    private bool canvasFailed;

    /// <summary>
    /// Opens the window; frames run once <see cref="Run"/> is called. Opening takes a while (the display connection
    /// and the GL context), so a host may get its runtime ready on another thread meanwhile: the window does not
    /// touch any runtime before <see cref="Run"/>.
    /// </summary>
    /// <param name="log">Where the window writes what it could not do.</param>
    /// <param name="options">Size, title and the host's own behaviour.</param>
    public WindowHost(DebugLog log, WindowOptions options)
    {
        this.log = log;
        this.options = options;
        textures = new TextureCache(log);
        painter = new DrawListPainter(textures);
        screenshots = new ScreenshotSchedule(options, log);
        redraw = new RedrawPolicy(options.SettleFrames, options.RefreshSeconds);
        if (DisplayConnection.Open(log, TimeSpan.FromSeconds(options.DisplayPatienceSeconds)) is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRenderer.ApplyDefaults();
        // Pixels all the way: the window is sized by the monitor's content scale, and drawing, pointer and scissor
        // work in framebuffer pixels, so pictures and text are drawn at the display's own resolution.
        // Always-run keeps the tasks going while the window is minimised.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened.");
        }
        RL.SetExitKey(KeyboardKey.Null);
        input.Attach(log);
        Scale = FitToMonitor();
        presenter = SubBufferPresenter.TryCreate();
        var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        FrameRate = rate is >= 30 and <= 360 ? rate : 60;
        log.Info($"The window is {RL.GetRenderWidth()}x{RL.GetRenderHeight()} pixels at a content scale of {Scale:0.##}, {FrameRate} frames a second, {(presenter != null ? "showing changed parts in place" : "swapping whole frames")}.");
        if (options.ScreenshotDirectory != null)
        {
            input.ReservedKey = options.ScreenshotKey;
            input.ReservedKeyPressed += () => RequestScreenshot(NextShotPath(options.ScreenshotDirectory));
        }
    }

    /// <summary>
    /// Gets ready to open a window, on another thread (finding what it needs inside the window library takes a few
    /// milliseconds); a host calls this as early as it can.
    /// </summary>
    public static void PrepareToOpen() => GlfwFunctions.FindSoon();

    /// <summary>The content scale of the monitor the window opened on (1 on a normal display).</summary>
    public float Scale { get; }

    /// <summary>The frame rate the loop runs at (the display's, or 60 when it does not say).</summary>
    public int FrameRate { get; }

    /// <summary>Counters of the loop.</summary>
    public WindowStats Stats { get; } = new();

    /// <summary>Raised on the loop's thread after a screenshot was written, with its path, the tree as it was drawn.</summary>
    public event Action<string>? ScreenshotWritten;

    /// <summary>Asks the loop to bring the window to the front (restored when minimised) at its next frame. Thread-safe.</summary>
    public void RequestFront() => frontRequested = true;

    /// <summary>Asks the loop to close the window at the end of the current frame. Thread-safe.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Where the window's top-left corner lies on the screen, in pixels; read on the window's thread.</summary>
    public (int X, int Y) ScreenPosition()
    {
        var p = RL.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>Asks for a screenshot of the next settled frame, written to the path. Thread-safe.</summary>
    public void RequestScreenshot(string path) => screenshots.Request(path);

    /// <summary>
    /// Paints one of each kind of command into the back buffer without showing it, so the GL driver has built the
    /// programs for them and the painter's code has run once before the first real frame, which paints over it all.
    /// A host can call this while its runtime is still getting ready on another thread.
    /// </summary>
    public void WarmUp()
    {
        var picture = new Picture(2, 2, [255, 255, 255, 255, 255, 255, 255, 128, 255, 255, 255, 0, 255, 255, 255, 255]);
        var list = new DrawList();
        var whole = new RectF(0, 0, 8, 8);
        list.Commands.Add(new DrawCommand(DrawKind.Rect, whole, Color.White));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, whole, new Color(0, 0, 0, 0.5f), CornerRadius: 3));
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, new RectF(1, 1, 6, 6), Color.White));
        list.Commands.Add(new DrawCommand(DrawKind.Image, whole, new Color(1, 0, 0, 0.5f), picture, new RectF(0, 0, 2, 2)));
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, whole, Color.White));
        RL.BeginDrawing();
        try
        {
            PaintWhole(list, 8, 8);
        }
        catch (Exception e)
        {
            log.Error($"Drawing the frame failed: {e}");
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Runs the runtime's frames in the window until it is closed (close button, <see cref="RequestClose"/> or the
    /// options). The runtime gets the window's size and clipboard first; from here on it is stepped on this thread.
    /// </summary>
    /// <param name="runtime">The runtime whose frames the window runs.</param>
    /// <param name="buildFrame">Builds the draw list of the frame from the settled tree.</param>
    public void Run(Runtime runtime, Func<DrawList> buildFrame)
    {
        runtime.Services.Clipboard = new RaylibClipboard();
        runtime.ShowsFrames = true;
        runtime.Screen = new ScreenInfo(RL.GetRenderWidth(), RL.GetRenderHeight(), Scale);
        var background = runtime.Services.Background;
        var pacer = new FramePacer(1.0 / FrameRate, () => clock.Elapsed.TotalSeconds, background.WaitForProgress);
        bool focused = RL.IsWindowFocused();
        var minimized = false;
        var size = (runtime.Screen.Width, runtime.Screen.Height);
        while (!closeRequested)
        {
            RL.PollInputEvents();
            if (RL.WindowShouldClose())
            {
                break;
            }
            if (frontRequested)
            {
                frontRequested = false;
                if (RL.IsWindowMinimized())
                {
                    RL.RestoreWindow();
                }
                RL.SetWindowFocused();
                log.Info("The window was brought to the front for a second start.");
            }
            var now = clock.Elapsed.TotalSeconds;
            var windowChanged = false;
            var inputArrived = input.Read(runtime.Input);
            var newSize = (RL.GetRenderWidth(), RL.GetRenderHeight());
            if (newSize != size && newSize.Item1 > 0 && newSize.Item2 > 0)
            {
                size = newSize;
                runtime.Screen = new ScreenInfo(size.Item1, size.Item2, Scale);
                windowChanged = true;
            }
            bool isFocused = RL.IsWindowFocused();
            if (isFocused != focused)
            {
                focused = isFocused;
                runtime.SetFocus(isFocused);
                windowChanged = true;
            }
            bool isMinimized = RL.IsWindowMinimized();
            if (isMinimized != minimized)
            {
                minimized = isMinimized;
                windowChanged |= !isMinimized;
            }

            var stepStart = Stopwatch.GetTimestamp();
            runtime.Step();
            Stats.StepSeconds += Stopwatch.GetElapsedTime(stepStart).TotalSeconds;
            Stats.FramesStepped++;

            redraw.Observe(runtime.ChangeCount, inputArrived, windowChanged);
            var idle = background.Running == 0;
            var (shot, closeAfter) = screenshots.Due(now, Stats.FramesStepped, redraw.Settled(idle), redraw.Calm(idle));
            var (draw, showWhole) = redraw.Decide(now, minimized, shot != null);
            if (draw)
            {
                redraw.Drawing(runtime.ChangeCount);
                if (DrawFrame(buildFrame, size.Item1, size.Item2, shot, showWhole))
                {
                    redraw.Drawn(now);
                    runtime.FrameShown();
                }
            }
            if (closeAfter || (options.ExitAfterSeconds is { } limit && now >= limit))
            {
                break;
            }
            pacer.WaitForNextBeat();
        }
        log.Info($"The window closed after {Stats.FramesStepped} frames, {Stats.FramesDrawn} of them drawn.");
        log.Info(Stats.Summary());
    }

    /// <summary>
    /// Repaints what changed and shows the frame; with nothing changed and nothing forcing it (a resize, a refresh,
    /// a screenshot), nothing is drawn or swapped and false is returned.
    /// </summary>
    private bool DrawFrame(Func<DrawList> buildFrame, int width, int height, string? shot, bool show)
    {
        DrawList list;
        try
        {
            var buildStart = Stopwatch.GetTimestamp();
            list = buildFrame();
            Stats.BuildSeconds += Stopwatch.GetElapsedTime(buildStart).TotalSeconds;
        }
        catch (Exception e)
        {
            log.Error($"Building the frame failed: {e}");
            return false;
        }
        if (presenter != null)
        {
            if (swappedSize == (width, height))
            {
                return DrawInPlace(list, width, height, shot, show);
            }
            // The renderer learns a new window size at a swap; copying part of a buffer that has not caught up with
            // the window is an X error. So the first frame at a size is swapped whole, and the next one, painted
            // whole again into the fresh back buffer, goes back to showing parts.
            swappedSize = (width, height);
            redraw.RedrawNextFrame();
            damage.Invalidate();
            DrawDirect(list, width, height, shot);
            damage.Invalidate();
            return true;
        }
        var useCanvas = EnsureCanvas(width, height);
        if (!useCanvas)
        {
            damage.Invalidate();
        }
        var rect = damage.Update(list, width, height);
        if (rect.IsEmpty && !show)
        {
            return false;
        }
        RL.BeginDrawing();
        try
        {
            if (useCanvas)
            {
                RL.BeginTextureMode(canvas);
                if (!rect.IsEmpty)
                {
                    painter.Paint(list, width, height, rect);
                }
                RL.EndTextureMode();
                Rlgl.BindFramebuffer(NativeRlgl.ReadFramebuffer, canvas.Id);
                Rlgl.BindFramebuffer(NativeRlgl.DrawFramebuffer, 0);
                NativeRlgl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, NativeRlgl.ColorBufferBit);
                Rlgl.BindFramebuffer(NativeRlgl.Framebuffer, 0);
            }
            else
            {
                PaintWhole(list, width, height);
            }
        }
        catch (Exception e)
        {
            log.Error($"Drawing the frame failed: {e}");
            damage.Invalidate();
        }
        Rlgl.DrawRenderBatchActive();
        if (shot != null && ScreenCapture.Write(shot, width, height, log))
        {
            Stats.Screenshots++;
            ScreenshotWritten?.Invoke(shot);
        }
        // No EndDrawing: it would poll input and wait on its own timer, and the loop does both itself.
        RL.SwapScreenBuffer();
        Stats.FramesDrawn++;
        return true;
    }

    private void PaintWhole(DrawList list, int width, int height)
    {
        // Framebuffer pixels, whatever scaling raylib would otherwise apply.
        Rlgl.LoadIdentity();
        painter.Paint(list, width, height, new RectF(0, 0, width, height));
    }

    /// <summary>Paints the whole frame into the back buffer and swaps.</summary>
    private void DrawDirect(DrawList list, int width, int height, string? shot)
    {
        RL.BeginDrawing();
        try
        {
            PaintWhole(list, width, height);
        }
        catch (Exception e)
        {
            log.Error($"Drawing the frame failed: {e}");
        }
        Rlgl.DrawRenderBatchActive();
        if (shot != null && ScreenCapture.Write(shot, width, height, log))
        {
            Stats.Screenshots++;
            ScreenshotWritten?.Invoke(shot);
        }
        RL.SwapScreenBuffer();
        Stats.FramesDrawn++;
    }

    /// <summary>Repaints the changed part in the back buffer and shows just that part (all of it when asked).</summary>
    private bool DrawInPlace(DrawList list, int width, int height, string? shot, bool show)
    {
        var rect = damage.Update(list, width, height);
        if (rect.IsEmpty && !show)
        {
            return false;
        }
        var paintStart = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        try
        {
            Rlgl.LoadIdentity();
            if (!rect.IsEmpty)
            {
                painter.Paint(list, width, height, rect);
            }
        }
        catch (Exception e)
        {
            log.Error($"Drawing the frame failed: {e}");
            damage.Invalidate();
        }
        Rlgl.DrawRenderBatchActive();
        var showStart = Stopwatch.GetTimestamp();
        Stats.PaintSeconds += Stopwatch.GetElapsedTime(paintStart, showStart).TotalSeconds;
        if (shot != null && ScreenCapture.Write(shot, width, height, log))
        {
            Stats.Screenshots++;
            ScreenshotWritten?.Invoke(shot);
        }
        presenter!.Present(show ? new RectF(0, 0, width, height) : rect, height);
        Stats.ShowSeconds += Stopwatch.GetElapsedTime(showStart).TotalSeconds;
        Stats.FramesDrawn++;
        return true;
    }

    private bool EnsureCanvas(int width, int height)
    {
        if (canvasFailed)
        {
            return false;
        }
        if (canvas.Id != 0 && canvas.Texture.Width == width && canvas.Texture.Height == height)
        {
            return true;
        }
        if (canvas.Id != 0)
        {
            RL.UnloadRenderTexture(canvas);
        }
        canvas = RL.LoadRenderTexture(width, height);
        damage.Invalidate();
        if (canvas.Id == 0 || !RL.IsRenderTextureValid(canvas))
        {
            // Without an off-screen canvas every drawn frame is painted whole, straight into the window.
            canvasFailed = true;
            canvas = default;
            log.Error("No off-screen canvas could be made; every frame is painted whole.");
            return false;
        }
        return true;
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
        if (canvas.Id != 0)
        {
            RL.UnloadRenderTexture(canvas);
        }
        textures.Dispose();
        RL.CloseWindow();
    }
}
