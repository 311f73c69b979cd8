using System.Globalization;

namespace Dating.Platform;

/// <summary>
/// What the system reads the world through: clock, random numbers, locale, debug log, preferences, directories,
/// web requests, clipboard, and the device layers (gallery, browser, analytics and the like) registered by type.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly Dictionary<Type, object> layers = [];
    private IPreferences? prefs;
    private IWebRequests? web;
    private AppDirectories? directories;

    /// <summary>Creates the services around a clock and a log.</summary>
    public RuntimeServices(IHostClock clock, DebugLog log)
    {
        Clock = clock;
        Log = log;
    }

    /// <summary>The host's clock.</summary>
    public IHostClock Clock { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>Random numbers.</summary>
    public RandomSource Random { get; set; } = new();

    /// <summary>The current locale.</summary>
    public Locale Locale { get; set; } = new(CultureInfo.CurrentCulture);

    /// <summary>Work in flight off the user-interface thread.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>The clipboard.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The preferences store.</summary>
    public IPreferences Prefs
    {
        get => prefs ?? throw new InvalidOperationException("No preferences store is configured.");
        set => prefs = value;
    }

    /// <summary>The web requests.</summary>
    public IWebRequests Web
    {
        get => web ?? throw new InvalidOperationException("No web requests are configured.");
        set => web = value;
    }

    /// <summary>The data and assets directories.</summary>
    public AppDirectories Directories
    {
        get => directories ?? throw new InvalidOperationException("No directories are configured.");
        set => directories = value;
    }

    /// <summary>Registers a device layer under its interface type.</summary>
    public void Register<T>(T layer) where T : class => layers[typeof(T)] = layer;

    /// <summary>The device layer registered for T, or null.</summary>
    public T? Find<T>() where T : class => layers.TryGetValue(typeof(T), out var l) ? (T)l : null;

    /// <summary>The device layer registered for T; throws when none is.</summary>
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var layer in layers.Values)
        {
            (layer as IDisposable)?.Dispose();
        }
        web?.Dispose();
        prefs?.Dispose();
        Log.Dispose();
    }
}
