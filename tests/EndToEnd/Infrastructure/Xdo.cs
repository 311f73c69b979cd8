using System.Diagnostics;
using System.Globalization;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// Drives a window with xdotool as a user would, as fast as the tool sends events: the window takes every event in
/// the order it came, however many arrive within one frame.
/// </summary>
public sealed class Xdo
{
    private readonly XDisplay display;

    private Xdo(XDisplay display, string window)
    {
        this.display = display;
        Window = window;
    }

    /// <summary>The X window id.</summary>
    public string Window { get; }

    /// <summary>Finds the app's window (by the process id and the title "Dating"), waiting for it to be shown.</summary>
    public static Xdo Find(XDisplay display, AppRun app, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !app.HasExited)
        {
            var (code, output) = Run(display, ["search", "--all", "--onlyvisible", "--pid", app.Pid.ToString(CultureInfo.InvariantCulture), "--name", "^Dating$"]);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null)
            {
                return new Xdo(display, id);
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The Dating window did not appear. Output:{Environment.NewLine}{app.Output}");
    }

    /// <summary>
    /// Clicks the primary button at window coordinates as xdotool's click does (press, and release a few milliseconds
    /// later). The window takes every event in order, so nothing needs holding for a frame.
    /// </summary>
    public void Click(int x, int y) => Do("mousemove", "--window", Window, I(x), I(y), "click", "1");

    /// <summary>
    /// Taps the primary button at window coordinates the given number of times in one go: every press and release is
    /// sent at once, as a touchpad tap sends them, so all of them come well within one frame.
    /// </summary>
    public void Taps(int x, int y, int count) =>
        Do(["mousemove", "--window", Window, I(x), I(y), .. Enumerable.Range(0, count).SelectMany(_ => new[] { "mousedown", "1", "mouseup", "1" })]);

    /// <summary>Moves the pointer to screen coordinates (outside the window, for instance).</summary>
    public void MoveOnScreen(int x, int y) => Do("mousemove", I(x), I(y));

    /// <summary>Turns the wheel: positive clicks up (towards the start of a list), negative down.</summary>
    public void Wheel(int x, int y, int clicks)
    {
        Do("mousemove", "--window", Window, I(x), I(y));
        if (clicks != 0)
        {
            Do("click", "--repeat", I(Math.Abs(clicks)), "--delay", "1", clicks > 0 ? "4" : "5");
        }
    }

    /// <summary>
    /// Types text into the focused window. A character that the keyboard map lacks is first given a spare key of its
    /// own for the rest of the display's life, so it does not depend on when the app reads the key (xdotool would map
    /// it onto a spare key only for a moment).
    /// </summary>
    public void Type(string text)
    {
        display.Keymap.Add(text);
        Do("type", "--", text);
    }

    /// <summary>Presses a key (an X key name such as "Return" or "BackSpace"), optionally with held modifiers ("ctrl", "shift").</summary>
    public void Key(string key, params string[] modifiers) => Do("key", string.Join('+', [.. modifiers, key]));

    /// <summary>Holds a key down for a while (for key repeat).</summary>
    public void Hold(string key, TimeSpan time)
    {
        Do("keydown", key);
        Thread.Sleep(time);
        Do("keyup", key);
    }

    /// <summary>Resizes the window.</summary>
    public void Resize(int width, int height) => Do("windowsize", Window, I(width), I(height));

    /// <summary>
    /// Captures what the X server shows of the window (not what the app drew into its buffers) as a PNG, with
    /// ImageMagick's import; false when import is not installed.
    /// </summary>
    public bool CaptureShown(string path)
    {
        var import = Tools.Find("import");
        if (import == null)
        {
            return false;
        }
        var start = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", Window, path })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && File.Exists(path) ? true : throw new InvalidOperationException($"import failed: {error}");
    }

    /// <summary>Takes the keyboard focus away from the window (to the screen's root window).</summary>
    public void Unfocus()
    {
        var (_, output) = Run(display, ["search", "--maxdepth", "0", "--name", ""]);
        var root = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        Do("windowfocus", "--sync", root);
    }

    /// <summary>
    /// Raises the window above any other and gives it the keyboard focus. Pointer events go to the topmost window
    /// under the pointer, and the test display has no window manager to raise a window that is clicked.
    /// </summary>
    public void Focus()
    {
        Do("windowraise", Window);
        Do("windowfocus", "--sync", Window);
    }

    /// <summary>The shown windows of the display with their process ids, for failure messages.</summary>
    public string ShownWindows()
    {
        var (_, ids) = Run(display, ["search", "--onlyvisible", "--name", ""]);
        return string.Join("; ", ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(id => $"{id} '{Run(display, ["getwindowname", id]).Output.Trim()}' pid {Run(display, ["getwindowpid", id]).Output.Trim()}"));
    }

    private void Do(params string[] args)
    {
        var (code, output) = Run(display, args);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        }
    }

    private static (int Code, string Output) Run(XDisplay display, string[] args)
    {
        var start = new ProcessStartInfo(Tools.Find("xdotool")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
