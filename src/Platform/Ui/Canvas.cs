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

    /// <summary>
    /// Below this window width in pixels (0: never), <see cref="CanvasScaleMode.FitInside"/> scales the layout no smaller
    /// than one unit to a pixel at the display's scale, so that its smallest text keeps its size; the layout then takes
    /// the window's width where its screens reflow (<see cref="Reflow"/>), and scrolls (<see cref="ScrollBy"/>) over
    /// what does not fit rather than shrinks.
    /// </summary>
    public float KeepSizeBelowWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>How far the layout is scrolled, in window pixels, while it is larger than the window.</summary>
    public Vector2 Scroll { get; private set; }

    // How far the layout reaches past the window, in window pixels, from the last layout.
    private Vector2 overflow;

    /// <summary>
    /// Scrolls a layout larger than the window by a distance in window pixels (positive: towards its end); false when
    /// it cannot move that way.
    /// </summary>
    public bool ScrollBy(Vector2 pixels)
    {
        var to = Vector2.Clamp(Scroll + pixels, Vector2.Zero, overflow);
        if (to == Scroll)
        {
            return false;
        }
        Scroll = to;
        // Only where the layout lies in the window moves: nothing is laid out anew, the next frame is drawn.
        Offset = new Vector2(overflow.X > 0 ? -MathF.Round(Scroll.X) : Offset.X, overflow.Y > 0 ? -MathF.Round(Scroll.Y) : Offset.Y);
        Owner.Runtime?.MarkDrawnAnew();
        return true;
    }

    /// <summary>The outermost reflowing screens under the canvas, which it is made tall enough for.</summary>
    internal List<Reflow> Reflowing { get; } = [];

    // The last reflowing screen found shown; a screen opened over it, or shown again, starts scrolled to its top.
    private Reflow? topScreen;

    // The height the shown reflowing screens need at a width; the reference height where none is shown.
    private float ContentHeight(float width, float reference)
    {
        var height = 0f;
        Reflow? top = null;
        foreach (var r in Reflowing)
        {
            if (r.Owner.ActiveInHierarchy)
            {
                height = Math.Max(height, LayoutUtility.Preferred(r.Owner, 1, width));
                if (top == null || IsAbove(r.Owner, top.Owner))
                {
                    top = r;
                }
            }
        }
        if (!ReferenceEquals(top, topScreen))
        {
            topScreen = top;
            Scroll = Vector2.Zero;
        }
        return height > 0 ? height : reference;
    }

    // True when a is drawn over b: it comes later in the tree.
    private static bool IsAbove(ScreenObject a, ScreenObject b) => a.Parent == b.Parent && a.SiblingIndex > b.SiblingIndex;

    /// <summary>
    /// Scrolls just far enough that a rectangle in window pixels lies in the window with its surround (the focus ring),
    /// or without it where only the rectangle fits, or else from its start.
    /// </summary>
    internal void BringIntoView(RectF bare, RectF surround, ScreenInfo window)
    {
        var r = surround.Width <= window.Width && surround.Height <= window.Height ? surround : bare;
        ScrollBy(new Vector2(Into(r.X, r.Right, window.Width), Into(r.Y, r.Bottom, window.Height)));

        static float Into(float start, float end, float size) => start < 0 ? start : end > size ? Math.Min(end - size, start) : 0;
    }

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
        overflow = Vector2.Zero;
        // A narrow window keeps one unit to a pixel, so that the smallest text keeps its size, and a larger text size
        // magnifies that; the layout is then as wide as the window (its screens reflow) and as tall as its content.
        var text = TextSize.Find(Owner?.Runtime)?.Factor ?? 1;
        var narrow = w < KeepSizeBelowWidth * screen.Scale && ScaleFactor < screen.Scale;
        if (ScaleMode == CanvasScaleMode.FitInside && (narrow || text > 1))
        {
            ScaleFactor = (narrow ? screen.Scale : ScaleFactor) * text;
            var width = Reflowing.Count > 0 ? Math.Min(rw, w / ScaleFactor) : rw;
            Size = new Vector2(width, Math.Max(h / ScaleFactor, ContentHeight(width, rh)));
            var free = new Vector2(w, h) - Size * ScaleFactor;
            overflow = Vector2.Max(-free, Vector2.Zero);
            Scroll = Vector2.Clamp(Scroll, Vector2.Zero, overflow);
            Offset = new Vector2(free.X > 0 ? MathF.Round(free.X / 2) : -MathF.Round(Scroll.X), free.Y > 0 ? MathF.Round(free.Y / 2) : -MathF.Round(Scroll.Y));
        }
        return new RectF(0, 0, Size.X, Size.Y);
    }
}
