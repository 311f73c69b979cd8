/*
 * Paints what the UI renderer would send to the window, without a window. Save builds the draw
 * list for the runtime's current state, replays its commands in order on a SkiaSharp surface of
 * the screen's size and writes the result as a PNG. ToImage turns a platform picture into a Skia
 * image, and Sk converts colours from fractions to bytes. Order matters, as later commands paint
 * over earlier ones and clips apply until they are popped.
 */
using System.Runtime.InteropServices;
using Dating.Platform;
using Dating.Platform.Ui;
using SkiaSharp;

namespace Dating.App.Tests.Screens;

/// <summary>Paints a frame's draw list into a PNG with SkiaSharp, to look at a screen built headless.</summary>
internal static class DrawListSnapshot
{
    /// <summary>
    /// The path needs a folder part, which is created if missing; an existing file is overwritten.
    /// </summary>
    public static void Save(Runtime runtime, string path)
    {
        var list = new UiRenderer(runtime).Build();
        var w = (int)runtime.Screen.Width;
        var h = (int)runtime.Screen.Height;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Sk(list.Background));
        // One Skia image for each picture, however many commands draw from it. They are disposed
        // only after the loop, since a later command may need them again.
        var images = new Dictionary<Picture, SKImage>();
        foreach (var cmd in list.Commands)
        {
            var r = new SKRect(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Right, cmd.Rect.Bottom);
            switch (cmd.Kind)
            {
                // Each push saves the canvas state and each pop restores it, so pushes and pops
                // must pair up. A nested clip can only narrow the one around it.
                case DrawKind.PushClip:
                    c.Save();
                    c.ClipRect(r);
                    break;
                case DrawKind.PopClip:
                    c.Restore();
                    break;
                case DrawKind.Rect:
                {
                    using var p = new SKPaint { Color = Sk(cmd.Color), IsAntialias = true };
                    c.DrawRoundRect(r, cmd.CornerRadius, cmd.CornerRadius, p);
                    break;
                }
                // A released picture has no pixels left to copy, so its command matches no case
                // and draws nothing.
                case DrawKind.Image when cmd.Picture is { IsReleased: false } picture:
                {
                    if (!images.TryGetValue(picture, out var image))
                    {
                        image = ToImage(picture);
                        images[picture] = image;
                    }
                    // Modulate multiplies each channel by the command's colour: white leaves a
                    // photo as it is, and a white glyph takes on the text colour.
                    using var p = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(Sk(cmd.Color), SKBlendMode.Modulate) };
                    var src = new SKRect(cmd.Source.X, cmd.Source.Y, cmd.Source.Right, cmd.Source.Bottom);
                    c.DrawImage(image, src, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
                    break;
                }
            }
        }
        foreach (var image in images.Values)
        {
            image.Dispose();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static SKImage ToImage(Picture picture)
    {
        var pixels = picture.Pixels!;
        var premultiplied = picture.Premultiplied;
        if (picture.Format == PictureFormat.Coverage)
        {
            // White with the coverage as alpha, as the window draws a glyph page.
            pixels = [.. pixels.SelectMany(c => new[] { c, c, c, c })];
            // One coverage byte becomes four equal ones: 128 turns into (128, 128, 128, 128),
            // which is half-transparent white only if read as premultiplied.
            premultiplied = true;
        }
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        // Skia reads the array through a raw address, so the garbage collector must not move it
        // meanwhile. FromPixelCopy takes its own copy, which is why the pin can be freed on
        // return.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), picture.Width * 4);
            return SKImage.FromPixelCopy(pixmap);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, as the cast alone cuts off: 0.5 gives
    /// 128. The clamp brings 1.0, which comes to 255.5, back to 255 and keeps values outside 0 to 1
    /// from overflowing.
    /// </summary>
    private static SKColor Sk(Color c) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));
}
