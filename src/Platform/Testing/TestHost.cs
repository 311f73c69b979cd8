using System.Globalization;

namespace Dating.Platform.Testing;

/// <summary>
/// Runs the system headless for tests: a runtime on a manual clock, its own temporary data directory with a real
/// SQLite preferences store in it, a captured debug log, and frames stepped on demand.
/// </summary>
public sealed partial class TestHost : IDisposable
{
    private readonly string? assetsDirectory;
    private readonly int seed;
    private readonly CultureInfo? culture;
    private bool ownsDataDirectory;

    /// <summary>
    /// Creates a host; without a data directory a fresh temporary one is made (and deleted on dispose). Given an
    /// existing directory, the host opens the store and files already in it, as the app does after a restart.
    /// </summary>
    public TestHost(string? dataDirectory = null, string? assetsDirectory = null, int seed = 1, CultureInfo? culture = null)
    {
        this.assetsDirectory = assetsDirectory;
        this.seed = seed;
        this.culture = culture;
        ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("dating-test-").FullName;
        Clock = new ManualClock();
        var log = new DebugLog(console: null, Path.Combine(DataDirectory, "logs", "debug.log"));
        Logged = new LogCapture(log);
        Services = new RuntimeServices(Clock, log)
        {
            Random = new RandomSource(seed),
            Locale = new Locale(culture ?? CultureInfo.InvariantCulture),
        };
        Services.Directories = new AppDirectories(DataDirectory, assetsDirectory ?? AppContext.BaseDirectory);
        Services.Prefs = new SqlitePreferences(Path.Combine(DataDirectory, DesktopServices.PrefsFileName), log, Clock);
        Services.Web = new HttpWebRequests(Services.Background, log);
        Runtime = new Runtime(Services);
        Ui.Ui.Install(Runtime);
    }

    /// <summary>The preferences store (a real SQLite file in the data directory).</summary>
    public IPreferences Prefs => Services.Prefs;

    /// <summary>
    /// Simulates a restart: closes this host (its store and log) but keeps the data directory, and returns a fresh
    /// host on the same directory, which takes over deleting it.
    /// </summary>
    public TestHost Restart()
    {
        var owned = ownsDataDirectory;
        ownsDataDirectory = false;
        Dispose();
        return new TestHost(DataDirectory, assetsDirectory, seed, culture) { ownsDataDirectory = owned };
    }

    /// <summary>The runtime under test.</summary>
    public Runtime Runtime { get; }

    /// <summary>The runtime's services.</summary>
    public RuntimeServices Services { get; }

    /// <summary>The manual clock; each frame moves it by <see cref="FrameSeconds"/>.</summary>
    public ManualClock Clock { get; }

    /// <summary>The data directory of this host.</summary>
    public string DataDirectory { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log => Services.Log;

    /// <summary>Every line the debug log has written since the host was made.</summary>
    public LogCapture Logged { get; }

    /// <summary>Seconds the clock moves per frame.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    /// <summary>How long one frame may wait for background work (a web request, a decode) before going on.</summary>
    public TimeSpan BackgroundWait { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Runtime.Step();
        }
    }

    /// <summary>Moves the clock without running a frame.</summary>
    public void Advance(double seconds) => Clock.Advance(seconds);

    /// <summary>
    /// Steps frames until the condition holds, at most maxFrames. While background work is in flight each frame
    /// first waits for it to progress, so frames are not burnt while a request travels. Fails with the awaited
    /// condition's description and the log's errors.
    /// </summary>
    public void RunUntil(Func<bool> condition, string awaited, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            if (Services.Background.Running > 0)
            {
                Services.Background.WaitForProgress(BackgroundWait);
            }
            Step();
        }
        if (condition())
        {
            return;
        }
        var errors = string.Join(Environment.NewLine, Logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).TakeLast(10));
        throw new TimeoutException($"Still waiting for {awaited} after {maxFrames} frames. Errors logged:{Environment.NewLine}{errors}");
    }

    /// <summary>Loads a scene of the build list at once and returns it.</summary>
    public Scene Load(string name) => Runtime.Scenes.Load(name);

    /// <summary>Adds a scene to the build list and loads it, returning it.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Runtime.Scenes.AddToBuild(name, build);
        return Runtime.Scenes.Load(name);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Runtime.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
