/*
 * Drives another process's window on an X display by running one xdotool process per action. Find
 * polls until a window of the given process is visible, focuses it and returns the id that Key
 * needs. Both go through Run, which hands back standard output and does not look at the exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Dating.Bench.AppBench;

/// <summary>Finds the app's window and presses keys in it with xdotool.</summary>
internal static class Xdo
{
    public static string Find(string display, int pid)
    {
        // 200 tries with 50 ms sleeps wait about 10 s, plus the time the xdotool runs take.
        for (var i = 0; i < 200; i++)
        {
            // No match prints no line, so id is null and the loop tries again.
            var id = Run(display, "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Dating$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null)
            {
                Run(display, "windowfocus", "--sync", id.Trim());
                return id.Trim();
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("The Dating window did not appear.");
    }

    public static void Key(string display, string window, string key) => Run(display, "key", "--window", window, key);

    private static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
