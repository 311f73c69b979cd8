using System.Globalization;
using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The user's text size: text and layout drawn 100 to 200 % as large, in steps, kept in the preferences store. Where
/// the magnified canvas is larger than the window, the view pans over it (the wheel outside scrolled views, and the
/// keyboard focus, which is always brought into view).
/// </summary>
public sealed class TextSize
{
    /// <summary>The key under which the size is kept, in percent.</summary>
    public const string PreferenceKey = "TextSizePercent";

    /// <summary>The sizes Ctrl+Plus and Ctrl+Minus step through, in percent.</summary>
    public static readonly IReadOnlyList<int> Steps = [100, 110, 125, 150, 175, 200];

    private readonly Runtime runtime;
    private Vector2 pan;
    private Vector2 overflow;

    private TextSize(Runtime runtime) => this.runtime = runtime;

    /// <summary>The size in percent.</summary>
    public int Percent { get; private set; } = 100;

    /// <summary>How many times larger than at 100 % everything is drawn.</summary>
    public float Factor => Percent / 100f;

    /// <summary>How far the view is panned over a canvas larger than the window, in window pixels.</summary>
    public Vector2 Pan => pan;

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

    /// <summary>Pans the view by window pixels, within the part of the canvas that lies outside the window.</summary>
    public void PanBy(Vector2 by) => PanTo(pan + by);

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

    /// <summary>
    /// Where a canvas of the given size in pixels lies along one axis of the window: centred where it fits, else at
    /// the pan. Canvases report what overflows, so the pan stays within it.
    /// </summary>
    internal Vector2 Place(Vector2 window, Vector2 content, Vector2 centred)
    {
        overflow = Vector2.Max(overflow, Vector2.Max(Vector2.Zero, content - window));
        var at = Vector2.Clamp(pan, Vector2.Zero, Vector2.Max(Vector2.Zero, content - window));
        return new Vector2(content.X <= window.X ? centred.X : -at.X, content.Y <= window.Y ? centred.Y : -at.Y);
    }

    /// <summary>
    /// Pans just far enough that a rectangle in window pixels lies in the window with its surround (the focus ring),
    /// or without it where only the rectangle fits, or else from its start.
    /// </summary>
    internal void BringIntoView(RectF bare, RectF surround, ScreenInfo window)
    {
        var r = surround.Width <= window.Width && surround.Height <= window.Height ? surround : bare;
        var by = new Vector2(Into(r.X, r.Right, window.Width), Into(r.Y, r.Bottom, window.Height));
        if (by != Vector2.Zero)
        {
            PanBy(by);
        }

        static float Into(float start, float end, float size) => start < 0 ? start : end > size ? Math.Min(end - size, start) : 0;
    }

    private void PanTo(Vector2 to)
    {
        to = Vector2.Clamp(to, Vector2.Zero, overflow);
        if (to != pan)
        {
            pan = to;
            Refit();
        }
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
        // The pan keeps the same part of the canvas in view as far as it can.
        pan *= percent / (float)Percent;
        Percent = percent;
        overflow = Vector2.Zero;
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
