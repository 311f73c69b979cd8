using Dating.Platform;

namespace Dating.PrefsChild;

/// <summary>
/// A child process for the store's crash and single-instance tests.
/// <c>write PATH KEY VALUE</c>: stores the value, prints "written" and waits (to be killed).
/// <c>lock DIR</c>: takes the data directory's lock, prints "locked" and waits, or prints the refusal and exits 3.
/// <c>rewrite PATH</c>: writes the file over and over, 2 MB of 'a' then of 'b', printing "wrote" after each, until killed.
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
            case ["rewrite", var path]:
                for (var i = 0; ; i++)
                {
                    if (!TextFiles.TryWrite(path, new string(i % 2 == 0 ? 'a' : 'b', 2 << 20), out var error))
                    {
                        Console.Out.WriteLine(error);
                        return 1;
                    }
                    Console.Out.WriteLine("wrote");
                    Console.Out.Flush();
                }
            default:
                Console.Error.WriteLine("usage: write PATH KEY VALUE | lock DIR | rewrite PATH");
                return 2;
        }
    }
}
