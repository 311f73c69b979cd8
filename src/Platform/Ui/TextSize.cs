using System.Globalization;

namespace Dating.Platform.Ui;

/// <summary>
/// The user's text size: text and layout drawn 100 to 200 % as large, in steps, kept in the preferences store. A
/// canvas laid out larger takes fewer units across (its screens reflow) and scrolls down over what does not fit.
/// </summary>
public sealed class TextSize
{
    /// <summary>The key under which the size is kept, in percent.</summary>
    public const string PreferenceKey = "TextSizePercent";

    /// <summary>The sizes Ctrl+Plus and Ctrl+Minus step through, in percent.</summary>
    public static readonly IReadOnlyList<int> Steps = [100, 110, 125, 150, 175, 200];

    private readonly Runtime runtime;

    private TextSize(Runtime runtime) => this.runtime = runtime;

    /// <summary>The size in percent.</summary>
    public int Percent { get; private set; } = 100;

    /// <summary>How many times larger than at 100 % everything is drawn.</summary>
    public float Factor => Percent / 100f;

    /// <summary>The runtime's text size, made once.</summary>
    public static TextSize For(Runtime runtime)
    {
        var s = runtime.Services.Find<TextSize>();
        if (s == null)
        {
            s = new TextSize(runtime);
            runtime.Services.Register(s);
        }
        return s;
    }

    /// <summary>The runtime's text size if one was made, else null (everything at 100 %).</summary>
    internal static TextSize? Find(Runtime? runtime) => runtime?.Services.Find<TextSize>();

    /// <summary>
    /// Takes the kept size, or where none is kept yet, the desktop's (in percent, from <see cref="FromDesktop"/>).
    /// </summary>
    public void Start(int desktopPercent)
    {
        var kept = Store() is { } prefs && prefs.HasKey(PreferenceKey) ? prefs.GetInt(PreferenceKey) : (int?)null;
        Apply(kept ?? desktopPercent, keep: false);
    }

    /// <summary>Sets the size (clamped to 100–200 %) and keeps it.</summary>
    public void Set(int percent) => Apply(percent, keep: true);

    /// <summary>The next larger step (Ctrl+Plus).</summary>
    public void Larger() => Set(Steps.FirstOrDefault(s => s > Percent, Steps[^1]));

    /// <summary>The next smaller step (Ctrl+Minus).</summary>
    public void Smaller() => Set(Steps.LastOrDefault(s => s < Percent, Steps[0]));

    /// <summary>Back to 100 % (Ctrl+0).</summary>
    public void Reset() => Set(100);

    /// <summary>
    /// The desktop's text scaling in percent, for what the window's own sizing leaves out: the window already follows
    /// the monitor's content scale (which is where the X resource Xft.dpi shows), so GDK_SCALE and GDK_DPI_SCALE count
    /// only beyond it.
    /// </summary>
    public static int FromDesktop(Func<string, string?> environment, float contentScale)
    {
        var scale = Number(environment("GDK_SCALE")) * Number(environment("GDK_DPI_SCALE"));
        return (int)MathF.Round(100 * scale / MathF.Max(1, contentScale));

        static float Number(string? s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v < 8 ? v : 1;
    }

    // Every canvas is fitted to the window anew at the next layout.
    private void Refit()
    {
        foreach (var canvas in EventSystem.For(runtime).CollectCanvases())
        {
            UiChange.Note(canvas);
        }
        runtime.MarkChanged();
    }

    private void Apply(int percent, bool keep)
    {
        percent = Math.Clamp(percent, Steps[0], Steps[^1]);
        if (keep && Store() is { } prefs)
        {
            prefs.SetInt(PreferenceKey, percent);
        }
        if (percent == Percent)
        {
            return;
        }
        Percent = percent;
        runtime.Log.Info($"Text size {percent} %.");
        Refit();
    }

    private IPreferences? Store()
    {
        try
        {
            return runtime.Services.Prefs;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
