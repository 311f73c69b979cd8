using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The root of a screen tree, drawn as a screen overlay. It lays out a phone-shaped reference layout (450 x 900 canvas
/// units by default) and scales it to the window: by default as large as fits, centred, so the app keeps its phone
/// proportions in a resizable window. Window pixels are those of the drawing surface (high-DPI ones included), so a
/// canvas on a scaled display is drawn, and its text rasterised, at the surface's full resolution.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size of the reference layout in canvas units.</summary>
    public Vector2 ReferenceSize
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = new(450, 900);

    /// <summary>How the reference layout is scaled to the window.</summary>
    public CanvasScaleMode ScaleMode
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = CanvasScaleMode.FitInside;

    /// <summary>Canvases with a higher order are drawn above (and hit before) lower ones.</summary>
    public int SortOrder
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>The camera the canvas is seen through; null for a screen overlay, which every canvas here is.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>True: drawn as a screen overlay.</summary>
    public bool IsOverlay => true;

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>Where the canvas's top-left corner lies in window pixels, from the last layout.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The canvas's size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = new(450, 900);

    /// <summary>The canvas's area in window pixels.</summary>
    public RectF ScreenRect => new(Offset.X, Offset.Y, Size.X * ScaleFactor, Size.Y * ScaleFactor);

    /// <summary>A window position in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 p) => (p - Offset) / ScaleFactor;

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p) => p * ScaleFactor + Offset;

    /// <summary>A rectangle in canvas units as window pixels.</summary>
    public RectF ToScreen(RectF r) => new(r.X * ScaleFactor + Offset.X, r.Y * ScaleFactor + Offset.Y, r.Width * ScaleFactor, r.Height * ScaleFactor);

    /// <summary>Runs the layout of every canvas of the current runtime now.</summary>
    public static void ForceUpdateCanvases()
    {
        var rt = Runtime.Current;
        if (rt != null)
        {
            LayoutPass.Run(rt);
        }
    }

    /// <summary>Fits the reference layout into a window of the given size; returns the canvas's rectangle in units.</summary>
    internal RectF Fit(ScreenInfo screen)
    {
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        var rw = Math.Max(1, ReferenceSize.X);
        var rh = Math.Max(1, ReferenceSize.Y);
        switch (ScaleMode)
        {
            case CanvasScaleMode.MatchWidth:
                ScaleFactor = w / rw;
                Size = new Vector2(rw, h / ScaleFactor);
                Offset = Vector2.Zero;
                break;
            case CanvasScaleMode.Expand:
                ScaleFactor = Math.Min(w / rw, h / rh);
                Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
                Offset = Vector2.Zero;
                break;
            default:
                ScaleFactor = Math.Min(w / rw, h / rh);
                Size = new Vector2(rw, rh);
                Offset = new Vector2(MathF.Round((w - rw * ScaleFactor) / 2), MathF.Round((h - rh * ScaleFactor) / 2));
                break;
        }
        // A larger text size magnifies the laid-out canvas as a whole, so nothing moves into anything else; the view
        // pans over what no longer fits.
        if (TextSize.Find(Owner?.Runtime) is { Factor: > 1 } text)
        {
            ScaleFactor *= text.Factor;
            var window = new Vector2(w, h);
            var centred = new Vector2(MathF.Round((w - Size.X * ScaleFactor) / 2), MathF.Round((h - Size.Y * ScaleFactor) / 2));
            Offset = text.Place(window, Size * ScaleFactor, centred);
        }
        return new RectF(0, 0, Size.X, Size.Y);
    }
}
