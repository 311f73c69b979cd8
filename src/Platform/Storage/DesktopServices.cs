using System.Globalization;

namespace Dating.Platform;

/// <summary>Builds the real services of the desktop app: system clock, log, preferences, directories, web.</summary>
public static class DesktopServices
{
    /// <summary>The name of the preferences file in the data directory.</summary>
    public const string PrefsFileName = "prefs.db";

    /// <summary>
    /// Resolves the data directory (the <c>--data-dir</c> value, or null for the default), takes the single-instance
    /// lock on it and builds all the services: <see cref="Begin"/>, then <see cref="OpenStores"/>.
    /// Returns null with a message for the user when another instance runs on the directory; otherwise the caller
    /// disposes the services and then the lock when the app ends.
    /// </summary>
    public static RuntimeServices? Create(string? dataDirFlag, out DataDirectoryLock? instanceLock, out string error)
    {
        var services = Begin(dataDirFlag, out instanceLock, out error);
        if (services != null)
        {
            OpenStores(services);
        }
        return services;
    }

    /// <summary>
    /// The quick first half of <see cref="Create"/>: resolves the data directory, takes the single-instance lock and
    /// builds the system clock, the debug log to standard error and to <c>logs/debug.log</c>, the directories and the
    /// current culture. Null with a message for the user when another instance runs on the directory.
    /// </summary>
    public static RuntimeServices? Begin(string? dataDirFlag, out DataDirectoryLock? instanceLock, out string error)
    {
        var dataDirectory = AppPaths.ResolveDataDirectory(dataDirFlag);
        if (!DataDirectoryLock.TryAcquire(dataDirectory, out instanceLock, out error))
        {
            return null;
        }
        // Narrowed before anything is written, so that nothing new lands in a folder others can read.
        var narrowed = PrivateFiles.Narrow(dataDirectory);
        var logDirectory = Path.Combine(dataDirectory, "logs");
        var narrowedLogs = PrivateFiles.Narrow(logDirectory);
        var clock = new SystemClock();
        var log = new DebugLog(StandardError(), Path.Combine(logDirectory, "debug.log"));
        foreach (var line in new[] { narrowed, narrowedLogs })
        {
            if (line != null)
            {
                log.Info(line);
            }
        }
        return new RuntimeServices(clock, log)
        {
            Locale = new Locale(CultureInfo.CurrentCulture),
            Directories = new AppDirectories(dataDirectory, AppPaths.AssetsDirectory),
        };
    }

    // The log's lines on standard error through a plain stream on its descriptor: the console classes (four more
    // assemblies, with their encodings and terminal set-up) would cost the start about 400 kB for nothing the log
    // uses. Null, so the log writes to its file only, where no standard error is open.
    private static TextWriter? StandardError()
    {
        try
        {
            var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            return new StreamWriter(stream, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The slower second half of <see cref="Create"/>, which a host may run beside opening its window: the SQLite
    /// store <c>prefs.db</c>, web requests, the analytics file and the browser opener.
    /// </summary>
    public static void OpenStores(RuntimeServices services)
    {
        var dataDirectory = services.Directories.DataDirectory;
        var log = services.Log;
        services.Prefs = new SqlitePreferences(Path.Combine(dataDirectory, PrefsFileName), log, services.Clock);
        services.Web = new HttpWebRequests(services.Background, log);
        services.Register<IAnalytics>(new Devices.AnalyticsReporter(dataDirectory, services.Clock, log));
        services.Register<IBrowserOpener>(new Devices.XdgBrowserOpener(log));
        log.Info($"Data directory: {LogText.Path(dataDirectory)}");
    }
}
