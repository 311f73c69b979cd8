using Dating.Platform;

namespace Dating.PrefsChild;

/// <summary>
/// A child process for the store's crash and single-instance tests.
/// <c>write PATH KEY VALUE</c>: stores the value, prints "written" and waits (to be killed).
/// <c>lock DIR</c>: takes the data directory's lock, prints "locked" and waits, or prints the refusal and exits 3.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        using var log = new DebugLog(Console.Error, null);
        switch (args)
        {
            case ["write", var path, var key, var value]:
                var prefs = new SqlitePreferences(path, log, new SystemClock());
                prefs.SetString(key, value);
                Console.Out.WriteLine("written");
                Console.Out.Flush();
                Console.In.ReadLine();
                return 0;
            case ["lock", var dir]:
                if (!DataDirectoryLock.TryAcquire(dir, out var held, out var message))
                {
                    Console.Out.WriteLine(message);
                    return 3;
                }
                using (held)
                {
                    Console.Out.WriteLine("locked");
                    Console.Out.Flush();
                    Console.In.ReadLine();
                }
                return 0;
            default:
                Console.Error.WriteLine("usage: write PATH KEY VALUE | lock DIR");
                return 2;
        }
    }
}
