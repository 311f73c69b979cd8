/*
 * Checks that a made picture runs its drawing callback lazily and at most once, by counting calls
 * in a captured variable.
 */
using Dating.Platform.Ui;

namespace Dating.Platform.Tests.Ui;

public sealed class PictureMakerTests
{
    [Fact]
    public void A_made_picture_is_drawn_once_when_its_pixels_are_first_asked_for_and_never_once_released()
    {
        var draws = 0;
        var circle = PictureMaker.Draw(10, 10, c =>
        {
            draws++;
            using var p = PictureMaker.FillPaint(new Color(1, 0, 0, 0.5f));
            c.DrawCircle(5, 5, 5, p);
        });
        Assert.Equal((10, 10, 0, false), (circle.Width, circle.Height, draws, circle.IsReleased));

        var pixels = circle.Pixels!;
        Assert.Same(pixels, circle.Pixels);
        Assert.Equal(1, draws);
        // Premultiplied, as the window takes it: half-alpha red at the centre; the corner stays transparent.
        Assert.True(circle.Premultiplied);
        // Four bytes per pixel, row by row: (5 * 10 + 5) * 4 = 220. Half of 255 rounds to 128, in
        // red as in alpha.
        var centre = (5 * 10 + 5) * 4;
        Assert.Equal([128, 0, 0, 128], pixels[centre..(centre + 4)].Select(b => (int)b));
        Assert.Equal([0, 0, 0, 0], pixels[..4].Select(b => (int)b));

        // Released before its pixels are read, so the callback must not run and the shared count
        // stays at 1.
        var never = PictureMaker.Draw(10, 10, _ => draws++);
        never.Release();
        Assert.Null(never.Pixels);
        Assert.True(never.IsReleased);
        Assert.Equal(1, draws);
    }
}
