/*
 * Drives the built executable on its sample screens and judges it from outside: by exit code, by
 * the lines it logs and by the pixels of its window. A typical test starts a run through AppRun,
 * waits for a log line, a screenshot or the exit, and only then asserts, because the app runs in
 * its own process and nothing is ready at once. Tests that send input or a close request first
 * find the window through Xdo. The tests that need the shared display skip when it gives a reason;
 * the one about a missing display runs without it.
 */
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>The real executable in a real window, on the built-in sample screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class SampleWindowTests(XDisplay display)
{
    /// <summary>
    /// Bounds one wait, not a whole test: several waits in a row may each take up to this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Expected wherever the sample draws nothing, so it also proves that clips and rounded corners
    /// really cut away what lies outside them.
    /// </summary>
    private const string Background = "#fbeff3";

    [SkippableFact]
    public void StillSampleIsDrawnAsItsDrawListSaysAndOnlyWhenItChanges()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shot = Path.Combine(Path.GetTempPath(), $"dating-still-{Guid.NewGuid():N}.png");
        // Started before the process, so the measured time covers the window's whole life and the
        // limit on drawn frames below cannot come out too tight for a slow start.
        var run = System.Diagnostics.Stopwatch.StartNew();
        using var app = AppRun.Start(display, ["--sample", "still", "--screenshot", shot]);
        // The app ends by itself after the screenshot; loading the file only after the exit means
        // it is no longer being written.
        Assert.Equal(0, app.WaitForExit(Limit));
        var seconds = (int)run.Elapsed.TotalSeconds;
        using var png = Screenshot.Load(shot);
        File.Delete(shot);

        Assert.Equal((450, 900), (png.Width, png.Height));
        // The half-transparent square shows the blending sum: black at one half over white 255
        // leaves about 128, which is #808080.
        png.Expect(
        [
            ("window background", 5, 5, Background),
            ("card", 225, 270, "#e0457b"),
            ("card's rounded corner", 42, 122, Background),
            ("card's left edge beside the corner", 41, 270, "#e0457b"),
            ("picture's top-left quarter", 80, 480, "#ff0000"),
            ("picture's top-right quarter", 200, 480, "#00ff00"),
            ("picture's bottom-left quarter", 80, 600, "#0000ff"),
            ("picture's bottom-right quarter", 200, 600, "#ffff00"),
            ("half-transparent black over white", 140, 740, "#808080"),
            ("inside the outer clip", 380, 600, "#3060c0"),
            ("outside the outer clip (the rectangle goes on there)", 230, 600, Background),
            ("below the outer clip", 300, 640, Background),
            ("inside both clips", 260, 480, "#20a040"),
            ("inside the outer clip only", 330, 480, "#3060c0"),
            ("inner clip's rectangle outside the outer clip", 220, 440, Background),
        ]);
        // A still screen is drawn once (plus the screenshot's frame, and a refresh each second it stays up, which a busy
        // machine makes longer), however many frames ran.
        var closed = app.WaitForLine("The window closed after", Limit);
        // Group 1 is the number of frames run, group 2 the number drawn. A line in another form
        // leaves both groups empty, and the parse below then fails the test.
        var counts = System.Text.RegularExpressions.Regex.Match(closed, @"after (\d+) frames, (\d+) of them drawn");
        // Without enough frames run, a low count of drawn ones would prove nothing about skipping
        // unchanged frames.
        Assert.True(int.Parse(counts.Groups[1].Value) >= 20, closed);
        // The allowance grows with the run: one of 4.7 seconds counts as 4 and may draw at most 7
        // frames.
        Assert.InRange(int.Parse(counts.Groups[2].Value), 1, 3 + seconds);
    }

    [SkippableFact]
    public void PointerKeysTextWheelAndClipboardReachTheRuntime()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = Directory.CreateTempSubdirectory("dating-shots-").FullName;
        // The app is closed before its screenshots go: it may still be writing the last one's description.
        try
        {
            using var app = AppRun.Start(display, ["--sample", "input", "--screenshot-dir", shots, "--exit-after", "60"]);
            var window = Xdo.Find(display, app, Limit);
            window.Focus();

            window.Click(100, 200);
            try
            {
                // The first event gets a shorter wait than the rest. If it never comes, the click
                // probably reached no window or another one, so the rethrown message lists the
                // shown windows beside the expected one and keeps the first exception inside.
                app.WaitForLine("PointerButton { X = 100, Y = 200, Down = True }", TimeSpan.FromSeconds(10));
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException($"{e.Message}{Environment.NewLine}Shown windows: {window.ShownWindows()} (ours {window.Window}, pid {app.Pid})", e);
            }
            app.WaitForLine("PointerButton { X = 100, Y = 200, Down = False }", Limit);
            // Mixes ASCII, an accented Latin letter, a space and a Cyrillic letter, so text beyond
            // the plain key codes is covered too.
            window.Type("Hé Щ");
            window.Key("BackSpace");
            window.Key("c", "ctrl");
            window.Key("v", "ctrl");
            window.Wheel(100, 200, -3);
            // Held long enough for the key to repeat, which the Repeat = True assertion below
            // relies on.
            window.Hold("Left", TimeSpan.FromMilliseconds(900));
            window.Key("F12");
            // F12 was sent after the other input, so waiting for its picture lets the earlier
            // events arrive before the log is read.
            using var png = Screenshot.WaitFor(Path.Combine(shots, "shot-001.png"), app, Limit);

            app.WaitForLine("clipboard: copied from the sample", Limit);
            // Keeps the part after "input: ", whose 7 characters are the offset added, and drops
            // pointer moves, whose number is not fixed. The list is a snapshot; events logged
            // later are not in it.
            var events = app.Lines.Where(l => l.Contains("input: ", StringComparison.Ordinal) && !l.Contains("PointerMoved", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("input: ", StringComparison.Ordinal) + 7)..]).ToList();
            // Cuts the fixed prefix and the closing " }", so "TextTyped { Text = H }" gives "H".
            // Joining the pieces makes the check independent of how many events the text was split
            // into.
            var typed = string.Concat(events.Where(e => e.StartsWith("TextTyped", StringComparison.Ordinal)).Select(e => e["TextTyped { Text = ".Length..^2]));
            Assert.Equal("Hé Щ", typed);
            var backspace = events.IndexOf("KeyPressed { Key = Backspace, Modifiers = None, Repeat = False }");
            // Also fails when Backspace is missing: its index is then -1, while the text found
            // above guarantees a last typed index of at least 0.
            Assert.True(backspace > events.FindLastIndex(e => e.StartsWith("TextTyped", StringComparison.Ordinal)), "Backspace came before the text typed ahead of it");
            Assert.Contains("KeyPressed { Key = V, Modifiers = Control, Repeat = False }", events);
            // Three wheel notches a millisecond apart are three turns.
            Assert.Equal(3, events.Count(e => e == "WheelScrolled { X = 100, Y = 200, Dx = 0, Dy = -1 }"));
            Assert.Contains("KeyPressed { Key = Left, Modifiers = None, Repeat = True }", events);
            // The screenshot key must not be passed on to the sample as input.
            Assert.DoesNotContain(events, e => e.Contains("F12", StringComparison.Ordinal));
            // The click's mark is in the screenshot at the window coordinates clicked.
            png.Expect([("click mark", 100, 200, "#000000"), ("beside the mark, on the card", 110, 200, "#e0457b")]);

            // Ten taps sent at once, well within one frame: every press and release arrives, in order.
            window.Taps(300, 600, 10);
            // Ten taps make 20 lines, a press and a release each, so even positions must be Down =
            // True.
            var taps = app.WaitForLines("PointerButton { X = 300, Y = 600,", 20, Limit);
            Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 == 0), taps.Select(l => l.EndsWith("Down = True }", StringComparison.Ordinal)));

            // The pointer leaving the window leaves nothing hovered.
            window.MoveOnScreen(1270, 1010);
            app.WaitForLine("PointerMoved { X = -1, Y = -1 }", Limit);

            // Focus lost and gained again reaches the components, in that order.
            window.Unfocus();
            app.WaitForLine("focus: False", Limit);
            window.Focus();
            app.WaitForLine("focus: True", Limit);
            var focus = app.Lines.Where(l => l.Contains("focus: ", StringComparison.Ordinal)).ToList();
            // Focus changes from the start of the run may be logged too, so only the next to last
            // entry is compared, not the whole list.
            Assert.True(focus.Count >= 2 && focus[^2].EndsWith("focus: False", StringComparison.Ordinal), string.Join(", ", focus));

            window.Resize(600, 700);
            window.Key("F12");
            using var resized = Screenshot.WaitFor(Path.Combine(shots, "shot-002.png"), app, Limit);
            Assert.Equal((600, 700), (resized.Width, resized.Height));
            // The sample keeps its 450 x 900 layout, scaled to fit and centred: the card's middle moves with it.
            var s = Math.Min(600 / 450f, 700 / 900f);
            // At 600 x 700 the height decides: the scale is 700 / 900, about 0.778, the layout is
            // 350 wide and the margins are 125 each. The card's middle (225, 270) lands near (300,
            // 210). No vertical offset is needed, as the scaled height fills the window.
            var ox = (600 - 450 * s) / 2;
            resized.Expect([("card in the resized window", (int)(ox + 225 * s), (int)(270 * s), "#e0457b"), ("left margin", (int)(ox / 2), 350, Background)]);
        }
        finally
        {
            Directory.Delete(shots, recursive: true);
        }
    }

    [SkippableFact]
    public void WhatTheServerShowsKeepsUpWithPartialRepaints()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.If(Tools.Find("import") == null, "Skipped: ImageMagick's import is not installed, so the shown window cannot be captured.");
        using var app = AppRun.Start(display, ["--sample", "busy", "--exit-after", "60"]);
        var window = Xdo.Find(display, app, Limit);
        // The bar moves a pixel a frame over a still screen; each frame repaints and shows only around it. What is shown
        // is read once the bar has moved off the place where it began, so a trail of earlier frames would show.
        var path = Path.Combine(app.DataDirectory, "shown.png");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Screenshot shown;
        List<int> bar;
        // Captures until the bar's right edge reaches column 110. Rejected captures are disposed
        // here, and the accepted one passes to the using below.
        while (true)
        {
            Assert.True(window.CaptureShown(path), "the shown window could not be captured");
            shown = Screenshot.Load(path);
            var drawn = shown;
            // Scans one row from left to right, so the first entry is the bar's left edge and the
            // last its right edge.
            bar = [.. Enumerable.Range(0, 450).Where(x => drawn.Is(x, 860, "#402030", 8))];
            if (bar.Count > 0 && bar[^1] >= 110)
            {
                break;
            }
            shown.Dispose();
            Assert.True(watch.Elapsed < Limit, $"the bar did not move along its track. Output:{Environment.NewLine}{app.Output}");
        }
        using var _ = shown;
        Assert.True(bar.Count is >= 40 and <= 52, $"the bar is {bar.Count} pixels wide where it is shown, not 50 (a trail, or not shown)");
        // The matching columns must be unbroken: columns 70 to 119 are 50 pixels with a span of
        // 49, and any gap would make the span larger than the count less one.
        Assert.Equal(bar.Count - 1, bar[^1] - bar[0]);
        shown.Expect(
        [
            ("card", 225, 270, "#e0457b"),
            ("picture", 80, 480, "#ff0000"),
            ("clip", 260, 480, "#20a040"),
            ("half-transparent square", 140, 740, "#808080"),
            ("above the bar's track", 225, 845, Background),
        ]);
    }

    [Theory]
    [InlineData("", "No display to open the window on: DISPLAY is not set")]
    [InlineData(":987", "The display :987 cannot be opened")]
    public void WithoutADisplayTheAppSaysSoAndEnds(string displayName, string message)
    {
        using var app = AppRun.StartOn(displayName, ["--sample", "still"]);
        Assert.Equal(4, app.WaitForExit(Limit));
        Assert.Contains(app.Lines, l => l.Contains(message, StringComparison.Ordinal));
    }

    // The app connects twice as it starts: once to check the display, once for the window library. A refusal of
    // either, for a moment, is waited out; a display that never answers ends the app with its message, not a crash.
    [SkippableTheory]
    [InlineData("the check's connection", 1, 1, 0)]
    [InlineData("the window library's connection", 2, 2, 0)]
    [InlineData("several in a row", 1, 6, 0)]
    [InlineData("every connection", 1, int.MaxValue, 4)]
    public void ADisplayThatRefusesForAMomentIsAskedAgain(string what, int first, int last, int exitCode)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // Connections are picked by their number: 2 to 2 refuses just the second, and an upper end
        // of int.MaxValue refuses from the first onwards without end.
        using var refusing = new RefusingDisplay(display, n => n >= first && n <= last);
        using var app = AppRun.StartOn(refusing.Name, ["--sample", "still", "--exit-after", "1"]);
        Assert.True(exitCode == app.WaitForExit(Limit), $"refusing {what}: the app did not exit {exitCode}. Output:{Environment.NewLine}{app.Output}");
        // Guards against an empty pass: an exit code of 0 says nothing about retrying if no
        // connection was refused.
        Assert.True(refusing.Refused > 0, $"refusing {what}: nothing was refused");
        if (exitCode == 4)
        {
            Assert.Contains(app.Lines, l => l.Contains($"The display {refusing.Name} cannot be opened", StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void TheCloseButtonClosesTheWindowCleanly()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var app = AppRun.Start(display, ["--sample", "still"]);
        var window = Xdo.Find(display, app, Limit);
        // Asks the window to close instead of ending the process, so the app's own closing path
        // must produce exit code 0 and the final log line.
        WindowManagerMessages.RequestClose(display, window.Window);
        Assert.Equal(0, app.WaitForExit(Limit));
        Assert.Contains(app.Lines, l => l.Contains("The window closed after", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void SecondInstanceIsRefusedAndTerminationClosesCleanly()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var first = AppRun.Start(display, ["--sample", "still"]);
        // The result is not used; the call waits until the first instance has its window, so the
        // second one starts against an instance that is already up.
        Xdo.Find(display, first, Limit);
        using (var second = AppRun.Start(display, ["--sample", "still"], first.DataDirectory))
        {
            Assert.Equal(3, second.WaitForExit(Limit));
            Assert.Contains(second.Lines, l => l.Contains("already running on the data directory", StringComparison.Ordinal));
        }
        // Termination must end like a normal close, with code 0 and the closing line, not as a
        // killed process.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit(Limit));
        Assert.Contains(first.Lines, l => l.Contains("The window closed after", StringComparison.Ordinal));

        // The lock went with the first process.
        var shot = Path.Combine(first.DataDirectory, "after.png");
        // Reuses the same data directory: exit code 0 here, where the second instance got 3, shows
        // that the directory is free again.
        using var third = AppRun.Start(display, ["--sample", "still", "--screenshot", shot, "--frames", "2"], first.DataDirectory);
        Assert.Equal(0, third.WaitForExit(Limit));
        Assert.True(File.Exists(shot));
    }
}
