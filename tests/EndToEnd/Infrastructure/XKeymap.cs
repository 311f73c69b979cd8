using System.Diagnostics;
using System.Globalization;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// The keyboard map of a test display, with spare keys given to the characters that tests type and the map lacks.
/// A character keeps its key for the display's life, so whatever moment an app reads the key, it reads that
/// character. Without xmodmap nothing is added, and xdotool maps such a character for a moment itself.
/// </summary>
public sealed class XKeymap(string displayName)
{
    private readonly Lock gate = new();
    private readonly HashSet<int> added = [];
    private Stack<int>? spare;

    /// <summary>Gives every character of the text beyond ASCII a key of its own, where it has none from an earlier call.</summary>
    public void Add(string text)
    {
        var xmodmap = Tools.Find("xmodmap");
        if (xmodmap == null || string.IsNullOrEmpty(displayName))
        {
            return;
        }
        lock (gate)
        {
            var missing = text.EnumerateRunes().Select(r => r.Value).Where(c => c > 0x7E && !added.Contains(c)).Distinct().ToList();
            if (missing.Count == 0)
            {
                return;
            }
            spare ??= new Stack<int>(SpareKeycodes(xmodmap));
            var args = new List<string>();
            foreach (var c in missing.TakeWhile(_ => spare.Count > 0))
            {
                var keysym = "U" + c.ToString("X4", CultureInfo.InvariantCulture);
                args.AddRange(["-e", $"keycode {spare.Pop()} = {keysym} {keysym}"]);
                added.Add(c);
            }
            var (code, output) = Run(xmodmap, args);
            if (code != 0)
            {
                throw new InvalidOperationException($"xmodmap could not add keys ({code}): {output}");
            }
        }
    }

    // Keycodes without any key symbol, lowest first (so the highest are taken first).
    private IEnumerable<int> SpareKeycodes(string xmodmap)
    {
        var (code, output) = Run(xmodmap, ["-pke"]);
        if (code != 0)
        {
            throw new InvalidOperationException($"xmodmap could not print the keyboard map ({code}): {output}");
        }
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split('=', 2);
            var words = parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && words is ["keycode", var number] && string.IsNullOrWhiteSpace(parts[1])
                && int.TryParse(number, CultureInfo.InvariantCulture, out var keycode))
            {
                yield return keycode;
            }
        }
    }

    private (int Code, string Output) Run(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + error.GetAwaiter().GetResult());
    }
}
