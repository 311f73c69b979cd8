namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// The real app in its window, driven as a user would: numbered screenshots through the screenshot key (each taken
/// once the screen is calm, with the description of what it shows), clicks on what a screenshot shows by its text,
/// typing, keys, and the stored state read back.
/// </summary>
public sealed class AppSession : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string shots;
    private int taken;

    private AppSession(AppRun app, Xdo window, string shots)
    {
        App = app;
        Window = window;
        this.shots = shots;
    }

    /// <summary>The process.</summary>
    public AppRun App { get; }

    /// <summary>The window.</summary>
    public Xdo Window { get; }

    /// <summary>The last screenshot's description.</summary>
    public ScreenView? View { get; private set; }

    /// <summary>Where the screenshots go (kept for a failed test's report).</summary>
    public string ShotsDirectory => shots;

    /// <summary>
    /// Starts the app with the screenshot key on (and the environment entries set for its process), waits for its
    /// window and focuses it.
    /// </summary>
    public static AppSession Start(XDisplay display, IEnumerable<string>? args = null, string? dataDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var shots = Directory.CreateTempSubdirectory("dating-journey-").FullName;
        var app = AppRun.Start(display, ["--screenshot-dir", shots, .. args ?? []], dataDirectory, environment);
        var window = Xdo.Find(display, app, Limit);
        window.Focus();
        return new AppSession(app, window, shots);
    }

    /// <summary>Takes the next screenshot once the screen is calm and reads its description.</summary>
    public Screenshot Shot()
    {
        taken++;
        var png = Path.Combine(shots, $"shot-{taken:D3}.png");
        Window.Key("F12");
        var shot = Screenshot.WaitFor(png, App, Limit);
        var json = Path.ChangeExtension(png, ".json");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(json) && watch.Elapsed < Limit)
        {
            Thread.Sleep(20);
        }
        View = ScreenView.Load(json);
        return shot;
    }

    /// <summary>
    /// Takes screenshots until one shows the text (the app may be loading), failing with what was shown instead.
    /// </summary>
    public Screenshot ShotShowing(string text, int tries = 20) => ShotWhere(v => v.Shows(text), $"'{text}'", tries);

    /// <summary>Takes screenshots until one's description meets the condition, failing with what was shown instead.</summary>
    public Screenshot ShotWhere(Func<ScreenView, bool> condition, string awaited, int tries = 20) =>
        ShotWhere((view, _) => condition(view), awaited, tries);

    /// <summary>Takes screenshots until one (its description and its pixels) meets the condition, failing with what was shown instead.</summary>
    public Screenshot ShotWhere(Func<ScreenView, Screenshot, bool> condition, string awaited, int tries = 20)
    {
        for (var i = 0; ; i++)
        {
            var shot = Shot();
            var met = condition(View!, shot);
            if (met || i >= tries)
            {
                Assert.True(met, $"{awaited} is not shown. Shown: {View!.Texts}");
                return shot;
            }
            shot.Dispose();
            Thread.Sleep(250);
        }
    }

    /// <summary>Clicks the centre of what the last screenshot shows with this text (or, failing that, this name).</summary>
    public void Click(string textOrName)
    {
        var item = View?.WithText(textOrName) ?? View?.Named(textOrName)
            ?? throw new InvalidOperationException($"Nothing shows '{textOrName}'. Shown: {View?.Texts}");
        var (x, y) = item.Centre;
        Window.Click(x, y);
    }

    /// <summary>
    /// With DATING_SCREENS_DIR set (scripts/screens), copies the last screenshot there under a name, for the README.
    /// </summary>
    public void KeepAsScreen(string name)
    {
        var dir = Environment.GetEnvironmentVariable("DATING_SCREENS_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }
        Directory.CreateDirectory(dir);
        var latest = Directory.GetFiles(shots, "shot-*.png").Order(StringComparer.Ordinal).Last();
        File.Copy(latest, Path.Combine(dir, name + ".png"), overwrite: true);
    }

    /// <summary>Types text into what has the focus.</summary>
    public void Type(string text) => Window.Type(text);

    /// <summary>The stored preferences of this run's data directory.</summary>
    public StoredState Stored() => new(App.DataDirectory);

    /// <summary>
    /// Waits until something the app keeps in its data directory holds: looked at again whenever a file there changes
    /// (the store's log, the ban file's rename), up to a generous limit, then fails with the app's output.
    /// </summary>
    public void WaitForStored(Func<StoredState, bool> condition, string what)
    {
        using var changed = new AutoResetEvent(false);
        using var watch = new FileSystemWatcher(App.DataDirectory)
        {
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        FileSystemEventHandler wake = (_, _) => changed.Set();
        watch.Changed += wake;
        watch.Created += wake;
        watch.Renamed += (_, _) => changed.Set();
        watch.EnableRaisingEvents = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition(Stored()))
        {
            var left = Limit - clock.Elapsed;
            Assert.True(left > TimeSpan.Zero && changed.WaitOne(left) || condition(Stored()), $"Still waiting for {what}. Output:{Environment.NewLine}{App.Output}");
        }
    }

    /// <summary>Ends the app as a session end would and returns its exit code.</summary>
    public int Close()
    {
        App.Terminate();
        return App.WaitForExit(Limit);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        App.Dispose();
        try
        {
            Directory.Delete(shots, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
