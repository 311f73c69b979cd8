using System.Diagnostics;
using Dating.Platform.Devices;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Storage;

/// <summary>What the app writes is the user's alone, and nobody else can keep it from starting.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PrivateDataTests : IDisposable
{
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string root = Directory.CreateTempSubdirectory("dating-private-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    // A start that writes every kind of file there is: the store and its WAL, the ban file, analytics, the log.
    private static void StartAndWrite(string data)
    {
        var services = DesktopServices.Create(data, out var held, out var error);
        Assert.True(services != null, error);
        using (held)
        {
            using (services)
            {
                services.Prefs.SetString("chat", "a private message");
                Assert.True(TextFiles.TryWrite(Path.Combine(data, "dataBanned.json"), "{\"Items\":[\"p1\"]}", out error), error);
                services.Get<IAnalytics>().Report("Report User");
                Assert.True(File.Exists(Path.Combine(data, "prefs.db-wal")), "the store runs in WAL mode while open");
                AssertPrivate(data);
            }
        }
    }

    private static void AssertPrivate(string data)
    {
        Assert.Equal("700", Mode(data));
        Assert.Equal("700", Mode(Path.Combine(data, "logs")));
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        Assert.Contains(Path.Combine(data, "prefs.db-shm"), files);
        Assert.All(files, f => Assert.True(Mode(f) == "600", $"{f} is {Mode(f)}"));
    }

    [Fact]
    public void A_first_start_makes_every_folder_0700_and_every_file_0600_from_its_creation()
    {
        // Folders above the data directory that the app has to make (~/.local/share on a new account) are private too.
        var data = Path.Combine(root, "local", "share", "dating");
        var umask = File.GetUnixFileMode(root);
        File.SetUnixFileMode(root, Open);

        StartAndWrite(data);

        Assert.Equal("700", Mode(Path.Combine(root, "local")));
        Assert.Equal("700", Mode(Path.Combine(root, "local", "share")));
        Assert.Equal(Open, File.GetUnixFileMode(root));
        File.SetUnixFileMode(root, umask);
    }

    [Fact]
    public void A_start_on_a_directory_left_open_to_others_narrows_it_and_its_files_and_says_so()
    {
        var data = Path.Combine(root, "dating");
        StartAndWrite(data);
        // What an earlier version left behind: everything readable by all.
        foreach (var entry in Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Append(data))
        {
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? Open : Open & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        }

        StartAndWrite(data);

        var log = File.ReadAllText(Path.Combine(data, "logs", "debug.log"));
        Assert.Contains($"The data directory {data} was open to other users (mode 0755", log, StringComparison.Ordinal);
        Assert.Contains($"The data directory {Path.Combine(data, "logs")} was open to other users", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_lock_held_by_another_user_through_a_read_only_descriptor_does_not_keep_the_app_from_starting()
    {
        Skip.IfNot(Environment.UserName == "root" && File.Exists("/usr/bin/setpriv") && File.Exists("/usr/bin/flock"),
            "Skipped: needs root, setpriv and flock to hold the lock as another user.");
        // The lock file as an earlier version left it (0644 in a 0755 folder), so another user can open it to read.
        var data = Path.Combine(root, "dating");
        File.SetUnixFileMode(root, Open);
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, Open);
        var lockFile = Path.Combine(data, DataDirectoryLock.FileName);
        File.WriteAllText(lockFile, "");
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // flock(1) opens an existing file read-only and takes an exclusive flock on it.
        var info = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/flock", "-x", "-n", lockFile, "/bin/sh", "-c", "echo held; read x" })
        {
            info.ArgumentList.Add(a);
        }
        using var holder = Process.Start(info)!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());

            Assert.True(DataDirectoryLock.TryAcquire(data, out var mine, out var message), message);
            using (mine)
            {
                // The app's own lock still keeps a second instance off.
                Assert.False(DataDirectoryLock.TryAcquire(data, out var second, out message));
                Assert.Null(second);
                Assert.Contains("already running", message, StringComparison.Ordinal);
            }
        }
        finally
        {
            holder.StandardInput.Close();
            holder.WaitForExit();
        }
    }

    [Fact]
    public void A_read_only_descriptor_of_our_own_holding_an_exclusive_flock_does_not_count_as_an_instance()
    {
        var data = Path.Combine(root, "dating");
        using (Acquire(data))
        {
        }
        // .NET's exclusive share mode is a flock, here on a descriptor opened for reading only.
        using var reader = new FileStream(Path.Combine(data, DataDirectoryLock.FileName), FileMode.Open, FileAccess.Read, FileShare.None);
        using (Acquire(data))
        {
        }
    }

    private static DataDirectoryLock Acquire(string data)
    {
        Assert.True(DataDirectoryLock.TryAcquire(data, out var held, out var message), message);
        return held!;
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_keeping_one_older_file_and_no_line_in_memory()
    {
        var path = Path.Combine(root, "logs", "debug.log");
        var log = new DebugLog(null, path, maxFileBytes: 100);
        using (var logged = new LogCapture(log))
        {
            for (var i = 0; i < 12; i++)
            {
                log.Info($"line {i:00} of the test, twenty-nine");
            }
            Assert.Equal(12, logged.Lines.Count);
        }
        log.Info("after the capture ended");
        log.Dispose();

        // 40 bytes a line: two fit in 100, so lines 10 and 11 are in the older file and the last one in the new.
        Assert.Equal(["[info] after the capture ended"], File.ReadAllLines(path));
        Assert.Equal([.. Enumerable.Range(10, 2).Select(i => $"[info] line {i:00} of the test, twenty-nine")], File.ReadAllLines(DebugLog.OlderFile(path)));
        Assert.Equal(["debug.log", "debug.log.1"], Directory.GetFiles(Path.Combine(root, "logs")).Select(Path.GetFileName).Order());
        Assert.Equal("600", Mode(DebugLog.OlderFile(path)));
        Assert.DoesNotContain(typeof(DebugLog).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic),
            f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>));
    }
}
