/*
 * Takes write access away from a directory tree in two stages and gives it back on dispose. The
 * constructor clears the write bits, tests the result with a real write, and turns to chattr only
 * if that write succeeds. A second probe that still succeeds sets SkipReason, which a test has to
 * read before relying on the protection.
 */
using System.Diagnostics;

namespace Dating.Tests.Fixtures;

/// <summary>
/// Makes a directory and the files in it read-only for the test's process, and writable again on dispose. Write
/// permissions do not stop root, so there the directory and its files are made immutable (chattr +i) instead. When
/// neither holds, <see cref="SkipReason"/> says so.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class ReadOnlyDirectory : IDisposable
{
    private readonly string path;
    /// <summary>
    /// Holds just the entries whose flag was set here, so Dispose does not clear the flag on
    /// others.
    /// </summary>
    private readonly List<string> immutable = [];

    public ReadOnlyDirectory(string path)
    {
        this.path = path;
        var entries = Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories).Append(path).ToList();
        foreach (var e in entries)
        {
            var mode = File.GetUnixFileMode(e);
            // Clears the three write bits and keeps the rest: 0755 becomes 0555.
            File.SetUnixFileMode(e, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
        if (CanWrite())
        {
            foreach (var e in entries)
            {
                if (Chattr("+i", e))
                {
                    immutable.Add(e);
                }
            }
        }
        if (CanWrite())
        {
            SkipReason = "Skipped: this process can still write into a read-only directory (no write permission and chattr +i both fail to stop it).";
        }
    }

    public string? SkipReason { get; }

    /// <summary>
    /// Tries a real write because mode bits say nothing about what root may do. The probe is
    /// removed again when it succeeds.
    /// </summary>
    private bool CanWrite()
    {
        var probe = Path.Combine(path, ".write-probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A missing chattr program raises Win32Exception and counts as a failure, like a non-zero exit
    /// code.
    /// </summary>
    private static bool Chattr(string flag, string target)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, target]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The flag goes first, since the mode of an immutable file cannot be changed.
        foreach (var e in immutable)
        {
            Chattr("-i", e);
        }
        foreach (var e in Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories).Append(path))
        {
            File.SetUnixFileMode(e, File.GetUnixFileMode(e) | UnixFileMode.UserWrite);
        }
    }
}
