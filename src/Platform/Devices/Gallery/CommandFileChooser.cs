using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// A file dialog program (zenity or kdialog) run with an argument list, never through a shell. Exit code 0 with a
/// path on standard output is a pick, 1 is a cancel, anything else a refusal.
/// </summary>
public sealed class CommandFileChooser : IFileChooser
{
    private readonly Func<ChooserRequest, IReadOnlyList<string>> arguments;

    private CommandFileChooser(string name, string program, Func<ChooserRequest, IReadOnlyList<string>> arguments)
    {
        Name = name;
        Program = program;
        this.arguments = arguments;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <summary>The program that is run.</summary>
    public string Program { get; }

    /// <summary>A zenity chooser running the given program (a path, or a name looked up on PATH).</summary>
    public static CommandFileChooser Zenity(string program = "zenity") => new("zenity", program, ZenityArguments);

    /// <summary>A kdialog chooser running the given program (a path, or a name looked up on PATH).</summary>
    public static CommandFileChooser Kdialog(string program = "kdialog") => new("kdialog", program, KdialogArguments);

    /// <summary>The arguments zenity gets; every value is one argument of its own.</summary>
    public static IReadOnlyList<string> ZenityArguments(ChooserRequest request)
    {
        var args = new List<string> { "--file-selection", "--title=" + request.Title };
        if (request.StartFolder != null)
        {
            args.Add("--filename=" + Path.TrimEndingDirectorySeparator(request.StartFolder) + "/");
        }
        var all = request.Types.SelectMany(t => t.Patterns);
        args.Add("--file-filter=Pictures (PNG, JPEG) | " + string.Join(' ', all));
        return args;
    }

    /// <summary>The arguments kdialog gets; every value is one argument of its own.</summary>
    public static IReadOnlyList<string> KdialogArguments(ChooserRequest request) =>
    [
        "--title", request.Title,
        "--getopenfilename", request.StartFolder ?? ".",
        string.Join(' ', request.Types.Select(t => t.MimeType)),
    ];

    /// <summary>The full path of a program: itself when it holds a directory, else the first match on PATH.</summary>
    public static string? Locate(string program)
    {
        if (program.Contains('/', StringComparison.Ordinal))
        {
            return File.Exists(program) ? program : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <inheritdoc />
    public async Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel)
    {
        var exe = Locate(Program);
        if (exe == null)
        {
            return new ChooserOutcome(ChooserResult.Unavailable, Detail: $"{Program} is not installed");
        }
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in arguments(request))
        {
            start.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return new ChooserOutcome(ChooserResult.Unavailable, Detail: $"{exe} cannot be started: {e.Message}");
        }
        using (process)
        {
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errors = process.StandardError.ReadToEndAsync(cancel);
            try
            {
                await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return ChooserOutcome.Cancelled;
            }
            // The program ends its answer with one newline; a file name may itself end in one (or in a CR).
            var text = await output.ConfigureAwait(false);
            text = text.EndsWith('\n') ? text[..^1] : text;
            var error = (await errors.ConfigureAwait(false)).Trim();
            return process.ExitCode switch
            {
                0 when text.Length > 0 => ChooserOutcome.Picked(text),
                0 or 1 => ChooserOutcome.Cancelled,
                _ => new ChooserOutcome(ChooserResult.Refused, Detail: $"{Name} ended with {process.ExitCode}: {error}"),
            };
        }
    }
}
