/*
 * Fills the whole canvas with one of five backgrounds, drawn from gradients, soft glows and flat
 * shapes. PaintScenery picks the painter by scenery, and the painters build on VerticalGradient
 * and Glow here and on Between and Fill from the other half of the class. Paint calls it first,
 * inside a blurred layer, so the edges come out soft and the figure covers the middle. Shapes are
 * painted back to front, so the order of the draw calls decides what hides what.
 */
using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>The backgrounds behind the person.</summary>
internal sealed partial class PortraitPainter
{
    /// <summary>
    /// The same rng goes on to PaintFigure afterwards, so adding, removing or reordering a random
    /// draw in a painter shifts the numbers that follow and changes the existing pictures, not just
    /// their background.
    /// </summary>
    private static void PaintScenery(SKCanvas canvas, Scenery scenery, Look look, Random rng)
    {
        switch (scenery)
        {
            case Scenery.Sunset:
                PaintSunset(canvas, rng);
                break;
            case Scenery.Mountains:
                PaintMountains(canvas, rng);
                break;
            case Scenery.City:
                PaintCity(canvas, rng);
                break;
            case Scenery.Park:
                PaintPark(canvas, rng);
                break;
            // Takes Studio and any value without its own case, so a new scenery added to the enum
            // paints as a studio until it gets one.
            default:
                PaintStudio(canvas, look, rng);
                break;
        }
    }

    /// <summary>
    /// Without positions the colors are spread evenly from top to bottom. Clamp carries the last
    /// color on past the last position: with [0, 0.7] the lowest 30% of the band is one flat color.
    /// </summary>
    private static void VerticalGradient(SKCanvas canvas, float top, float bottom, SKColor[] colors, float[]? positions = null)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, top, Width, bottom - top, paint);
    }

    private static void Glow(SKCanvas canvas, float x, float y, float radius, SKColor color)
    {
        // The outer color is the same color at alpha 0, so the spot thins out without changing
        // tint, and it reaches nothing exactly at the rim of the circle, which leaves no visible
        // edge.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(x, y, radius, paint);
    }

    private static void PaintStudio(SKCanvas canvas, Look look, Random rng)
    {
        var hue = look.Hue;
        // The remainder keeps the shifted hues on the color wheel: a hue of 340 gives 340, 15 and
        // 50.
        using (var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0),
                new SKPoint(Width, Height),
                [SKColor.FromHsv(hue, 30, 96), SKColor.FromHsv((hue + 35) % 360, 50, 78), SKColor.FromHsv((hue + 70) % 360, 60, 55)],
                SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRect(0, 0, Width, Height, paint);
        }

        for (var i = 0; i < 14; i++)
        {
            Glow(canvas, Between(rng, 0, Width), Between(rng, 0, Height * 0.8f), Between(rng, 30, 110), new SKColor(255, 255, 255, (byte)rng.Next(40, 90)));
        }
    }

    private static void PaintSunset(SKCanvas canvas, Random rng)
    {
        // The horizon lies about two thirds down the 960 high canvas, and the sky, sun, water and
        // streaks are all placed from it.
        var horizon = Between(rng, 600, 660);
        VerticalGradient(
            canvas,
            0,
            horizon,
            [SKColor.FromHsv(255, 45, 45), SKColor.FromHsv(330, 45, 80), SKColor.FromHsv(20, 70, 100), SKColor.FromHsv(42, 60, 100)],
            [0f, 0.45f, 0.8f, 1f]);
        var sunX = Between(rng, 120, Width - 120);
        Glow(canvas, sunX, horizon - 30, 260, new SKColor(255, 220, 150, 160));
        using (var sun = Fill(new SKColor(255, 236, 190)))
        {
            canvas.DrawCircle(sunX, horizon - 30, 80, sun);
        }

        // The sun's center is 30 above the horizon and its radius is 80, so it hangs 50 below.
        // Painting the water after the sun and its glow covers that part and makes the sun look
        // half set.
        VerticalGradient(canvas, horizon, Height, [SKColor.FromHsv(230, 40, 60), SKColor.FromHsv(240, 55, 28)]);
        using var streak = Fill(new SKColor(255, 220, 170, 90));
        for (var i = 0; i < 10; i++)
        {
            // Reflections run down the water under the sun, 22 apart, and narrow by 6% of the
            // drawn width per step: the last one (i = 9) lies 210 below the horizon at 46% of its
            // width.
            var y = horizon + 12 + (i * 22);
            var w = Between(rng, 60, 220) * (1 - (i * 0.06f));
            canvas.DrawRoundRect(sunX - (w / 2) + Between(rng, -30, 30), y, w, 5, 2.5f, 2.5f, streak);
        }
    }

    private static void PaintMountains(SKCanvas canvas, Random rng)
    {
        VerticalGradient(canvas, 0, Height, [SKColor.FromHsv(205, 50, 88), SKColor.FromHsv(195, 18, 100)], [0f, 0.7f]);
        using (var cloud = Fill(new SKColor(255, 255, 255, 200)))
        {
            for (var i = 0; i < 4; i++)
            {
                var x = Between(rng, 0, Width);
                var y = Between(rng, 60, 300);
                canvas.DrawOval(x, y, 90, 28, cloud);
                canvas.DrawOval(x + 50, y - 18, 60, 30, cloud);
            }
        }

        // Ridges go from far to near. Their base lines are at 480, 590 and 700, and nearer ones
        // are lower, darker and painted over the farther ones.
        for (var layer = 0; layer < 3; layer++)
        {
            var baseY = 480f + (layer * 110);
            using var pathShape = new SKPathBuilder();
            pathShape.MoveTo(0, Height);
            pathShape.LineTo(0, baseY);
            var x = 0f;
            // Adds a summit and a valley per step until the ridge reaches the right edge. The last
            // valley lies at or beyond Width, so the closing line down to the corner stays out of
            // sight.
            while (x < Width)
            {
                var peak = Between(rng, 80, 200) - (layer * 20);
                var w = Between(rng, 140, 260);
                pathShape.LineTo(x + (w / 2), baseY - peak);
                pathShape.LineTo(x + w, baseY + Between(rng, -20, 20));
                x += w;
            }

            pathShape.LineTo(Width, Height);
            pathShape.Close();
            using var path = pathShape.Detach();
            using var paint = Fill(SKColor.FromHsv(210 - (layer * 40), 30 + (layer * 10), 70 - (layer * 18)));
            canvas.DrawPath(path, paint);
        }
    }

    private static void PaintCity(SKCanvas canvas, Random rng)
    {
        VerticalGradient(canvas, 0, Height, [SKColor.FromHsv(235, 65, 22), SKColor.FromHsv(285, 45, 42), SKColor.FromHsv(330, 40, 55)], [0f, 0.65f, 1f]);
        Glow(canvas, Between(rng, 100, Width - 100), 140, 90, new SKColor(255, 250, 225, 120));
        using var building = Fill(SKColor.FromHsv(250, 40, 18));
        using var window = Fill(new SKColor(255, 214, 120, 220));
        // Starting left of the canvas lets the first building be cut off by the edge. The
        // buildings then stand side by side with a gap of 6, as they are drawn 6 narrower than
        // their step.
        var x = -20f;
        while (x < Width)
        {
            var w = Between(rng, 60, 130);
            var h = Between(rng, 260, 560);
            canvas.DrawRect(x, Height - h, w - 6, h, building);
            for (var wy = Height - h + 20; wy < Height - 20; wy += 34)
            {
                // The limit keeps the 10 wide windows inside the wall: a step of 60 gives columns
                // at x + 10 and x + 32, the last ending at x + 42 while the wall ends at x + 54.
                for (var wx = x + 10; wx < x + w - 22; wx += 22)
                {
                    // About one window in three is lit. The draw happens for unlit ones too, so a
                    // change to the grid also moves the buildings after it.
                    if (rng.Next(3) == 0)
                    {
                        canvas.DrawRect(wx, wy, 10, 16, window);
                    }
                }
            }

            x += w;
        }
    }

    private static void PaintPark(SKCanvas canvas, Random rng)
    {
        var grass = Between(rng, 640, 720);
        VerticalGradient(canvas, 0, grass, [SKColor.FromHsv(200, 35, 98), SKColor.FromHsv(60, 20, 100)]);
        VerticalGradient(canvas, grass, Height, [SKColor.FromHsv(100, 45, 70), SKColor.FromHsv(120, 60, 40)]);
        using var trunk = Fill(SKColor.FromHsv(25, 45, 35));
        for (var i = 0; i < 7; i++)
        {
            var x = Between(rng, -40, Width + 40);
            var size = Between(rng, 90, 170);
            // Trunk and crown scale with size and stand on the grass line. The middle circle
            // reaches down to 0.6 of size above the grass, so a size of 100 shows 60 of the 140
            // high trunk. Crowns come after the trunk to hide its top.
            canvas.DrawRect(x - 10, grass - (size * 1.4f), 20, size * 1.4f, trunk);
            using var leaves = Fill(SKColor.FromHsv(Between(rng, 85, 140), Between(rng, 40, 65), Between(rng, 45, 75)));
            canvas.DrawCircle(x, grass - (size * 1.6f), size, leaves);
            canvas.DrawCircle(x - (size * 0.6f), grass - (size * 1.2f), size * 0.7f, leaves);
            canvas.DrawCircle(x + (size * 0.6f), grass - (size * 1.25f), size * 0.75f, leaves);
        }

        for (var i = 0; i < 18; i++)
        {
            Glow(canvas, Between(rng, 0, Width), Between(rng, 0, grass), Between(rng, 15, 45), new SKColor(255, 255, 230, 70));
        }
    }
}
