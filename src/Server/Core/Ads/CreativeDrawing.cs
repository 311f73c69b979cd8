/*
 * Renders the demo ads to PNG bytes in memory with SkiaSharp. DrawAll goes through the offers and
 * calls Draw for each picture, which paints gradient, circles and text in one of two layouts.
 * AdsModule runs it lazily, picks creatives by kind and serves the pictures by name, so kinds and
 * names here have to agree with what it looks up.
 */
using SkiaSharp;

namespace Dating.Server.Ads;

/// <summary>Draws the demo network's creatives: made-up offers on gradients, with a headline and a call to action.</summary>
internal static class CreativeDrawing
{
    /// <summary>
    /// Offer becomes part of the picture's name and the end of the ad's target address. It must be
    /// unique, since AdsModule builds a dictionary by name, and the list must not be empty, since
    /// the rewarded picture borrows the first entry's colours.
    /// </summary>
    private static readonly (string Offer, string Headline, string Line, SKColor From, SKColor To)[] Offers =
    [
        ("coffee", "Morning Roast", "Fresh beans every week", new SKColor(0x6d, 0x3b, 0x1f), new SKColor(0xe0, 0x9f, 0x5a)),
        ("trails", "Trail Runners", "Light shoes for long paths", new SKColor(0x0f, 0x5e, 0x4b), new SKColor(0x7f, 0xd1, 0x9b)),
        ("getaway", "Weekend Away", "Cabins by the lake", new SKColor(0x1c, 0x3f, 0x8f), new SKColor(0x8f, 0xb8, 0xf0)),
    ];

    /// <summary>Every creative: one full-window picture and one banner per offer, and one rewarded picture.</summary>
    public static IReadOnlyList<CreativeArt> DrawAll()
    {
        // Three offers give three interstitials, three banners and one rewarded picture, seven in
        // all. AdsModule takes the turn modulo the number of a kind, so each kind needs at least
        // one.
        var all = new List<CreativeArt>();
        foreach (var o in Offers)
        {
            all.Add(new CreativeArt($"{o.Offer}-full", "interstitial", o.Offer, Draw(450, 800, o.Headline, o.Line, o.From, o.To, full: true)));
            all.Add(new CreativeArt($"{o.Offer}-banner", "banner", o.Offer, Draw(320, 50, o.Headline, o.Line, o.From, o.To, full: false)));
        }
        var r = Offers[0];
        // The first offer's colours are swapped, which sets this picture apart from that offer's
        // own.
        all.Add(new CreativeArt("bonus-full", "rewarded", "bonus", Draw(450, 800, "Bonus Likes", "Watch to earn a reward", r.To, r.From, full: true)));
        return all;
    }

    // A sans face where the machine has one of these; otherwise whatever face the font manager picks.
    private static SKTypeface Typeface()
    {
        // Tried in order; a null match moves on to the next family. The caller disposes the face.
        foreach (var family in new[] { "DejaVu Sans", "Nimbus Sans", "Noto Sans", "Liberation Sans" })
        {
            var face = SKFontManager.Default.MatchFamily(family, SKFontStyle.Bold);
            if (face != null)
            {
                return face;
            }
        }
        return SKTypeface.FromFamilyName(null, SKFontStyle.Bold);
    }

    /// <summary>
    /// The full layout mostly scales with the size given, while the banner's positions are fixed
    /// pixels that suit a height of 50.
    /// </summary>
    private static byte[] Draw(int width, int height, string headline, string line, SKColor from, SKColor to, bool full)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        // The gradient runs from the top left corner to the bottom right, and everything later is
        // painted over it.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [from, to], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawRect(0, 0, width, height, fill);
        }
        using var light = new SKPaint { Color = SKColors.White.WithAlpha(40), IsAntialias = true };
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var typeface = Typeface();
        if (full)
        {
            canvas.DrawCircle(width * 0.8f, height * 0.2f, width * 0.35f, light);
            canvas.DrawCircle(width * 0.15f, height * 0.7f, width * 0.25f, light);
            using var big = new SKFont(typeface, 48);
            using var small = new SKFont(typeface, 24);
            canvas.DrawText(headline, width / 2f, height * 0.42f, SKTextAlign.Center, big, ink);
            canvas.DrawText(line, width / 2f, height * 0.42f + 44, SKTextAlign.Center, small, ink);
            // At 450 by 800 the button spans 112.5 to 337.5 across and 576 to 640 down; a radius
            // of 32, half its height, makes the ends round. Its label's baseline falls at 617.
            canvas.DrawRoundRect(new SKRect(width * 0.25f, height * 0.72f, width * 0.75f, height * 0.72f + 64), 32, 32, ink);
            using var button = new SKPaint { Color = from, IsAntialias = true };
            canvas.DrawText("Learn more", width / 2f, height * 0.72f + 41, SKTextAlign.Center, small, button);
            using var note = new SKFont(typeface, 14);
            canvas.DrawText("Demo ad", width / 2f, height - 20, SKTextAlign.Center, note, ink);
        }
        else
        {
            // The circle covers 8 to 42 across, so the text starts clear of it at 52.
            canvas.DrawCircle(25, 25, 17, light);
            using var big = new SKFont(typeface, 18);
            using var small = new SKFont(typeface, 12);
            canvas.DrawText(headline, 52, 22, SKTextAlign.Left, big, ink);
            canvas.DrawText(line, 52, 40, SKTextAlign.Left, small, ink);
            using var note = new SKFont(typeface, 10);
            canvas.DrawText("Ad", width - 8, 14, SKTextAlign.Right, note, ink);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        // Copies the bytes out, as the image data is disposed on return.
        return png.ToArray();
    }
}
