/*
 * Gives a DamageTracker one draw list after another and checks the rectangle that each Update
 * returns. The tracker remembers the previous list, window size and background, so the order of
 * calls within a test matters and each test makes its own tracker. An unchanged frame gives the
 * default, empty rectangle. Expected rectangles reach one pixel past the changed shape, are
 * widened to whole pixels and are cut to the window.
 */
using Dating.Platform;
using Dating.Platform.Raylib;
using Dating.Platform.Ui;

namespace Dating.EndToEnd.Host;

/// <summary>What part of the window a new frame repaints: only what its draw list changed, and all of it when unsure.</summary>
public sealed class DamageTrackerTests
{
    private const int W = 450, H = 900;
    private static readonly RectF Full = new(0, 0, W, H);
    /// <summary>
    /// Two by two pixels at four bytes each. The picture is shared by reference, so that touching
    /// it changes what an otherwise equal command shows.
    /// </summary>
    private static readonly Picture Photo = new(2, 2, new byte[16]);

    private static DrawCommand R(float x, float y, float w, float h, string hex = "#e0457b") => new(DrawKind.Rect, new RectF(x, y, w, h), Color.FromHex(hex));

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList { Background = Color.White };
        list.Commands.AddRange(commands);
        return list;
    }

    [Fact]
    public void FirstFrameResizeAndNewBackgroundRepaintEverything()
    {
        var t = new DamageTracker();
        Assert.Equal(Full, t.Update(List(R(10, 10, 20, 20)), W, H));
        // The list is the same as before; the new size alone makes the whole window, now 500 wide,
        // due.
        Assert.Equal(new RectF(0, 0, 500, 900), t.Update(List(R(10, 10, 20, 20)), 500, 900));
        var dark = List(R(10, 10, 20, 20));
        dark.Background = Color.Black;
        Assert.Equal(new RectF(0, 0, 500, 900), t.Update(dark, 500, 900));
        // Without this call the next update would see the same list, size and background and
        // return an empty rectangle.
        t.Invalidate();
        Assert.Equal(new RectF(0, 0, 500, 900), t.Update(dark, 500, 900));
    }

    /// <summary>
    /// Worked example for the moved rectangle: the old place spans x 10 to 30 and the new one 40 to
    /// 60, together 10 to 60; a pixel on each side gives 9 to 61, so 52 wide and 22 high. At a
    /// fraction, 100.5 to 110.5 grows to 99.5 to 111.5 and rounds outward to 99 to 112, so 13 wide.
    /// </summary>
    public static TheoryData<string, DrawCommand[], DrawCommand[], RectF> Changes => new()
    {
        { "nothing changed", [R(0, 0, 450, 900, "#ffffff"), R(10, 10, 20, 20)], [R(0, 0, 450, 900, "#ffffff"), R(10, 10, 20, 20)], default },
        { "a moved rectangle: old and new places", [R(0, 0, 450, 900, "#ffffff"), R(10, 10, 20, 20), R(300, 800, 10, 10)], [R(0, 0, 450, 900, "#ffffff"), R(40, 10, 20, 20), R(300, 800, 10, 10)], new RectF(9, 9, 52, 22) },
        { "a new colour in place", [R(10, 10, 20, 20)], [R(10, 10, 20, 20, "#000000")], new RectF(9, 9, 22, 22) },
        { "a command added at the end", [R(10, 10, 20, 20)], [R(10, 10, 20, 20), R(100.5f, 200.25f, 10, 10)], new RectF(99, 199, 13, 13) },
        { "a command removed from the middle", [R(10, 10, 20, 20), R(100, 100, 10, 10), R(300, 300, 5, 5)], [R(10, 10, 20, 20), R(300, 300, 5, 5)], new RectF(99, 99, 12, 12) },
        { "a moved clip takes what it clips with it", [new(DrawKind.PushClip, new RectF(0, 100, 450, 300), Color.Clear), R(0, 50, 450, 1000), new(DrawKind.PopClip, default, Color.Clear)], [new(DrawKind.PushClip, new RectF(0, 120, 450, 300), Color.Clear), R(0, 50, 450, 1000), new(DrawKind.PopClip, default, Color.Clear)], new RectF(0, 99, 450, 322) },
        { "everything outside the window is cut off", [R(-50, -50, 10, 10)], [R(-50, -50, 100, 100)], new RectF(0, 0, 51, 51) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyWhatChangedIsRepainted(string what, DrawCommand[] before, DrawCommand[] after, RectF expected)
    {
        // The first update only sets the frame to compare with; its own result is the full window
        // and is ignored.
        var t = new DamageTracker();
        t.Update(List(before), W, H);
        var damage = t.Update(List(after), W, H);
        Assert.True(expected == damage, $"{what}: expected {expected}, got {damage}");
    }

    [Fact]
    public void APictureChangedInPlaceIsRepaintedThoughItsCommandIsTheSame()
    {
        var t = new DamageTracker();
        var image = new DrawCommand(DrawKind.Image, new RectF(50, 60, 100, 100), Color.White, Photo, new RectF(0, 0, 2, 2));
        t.Update(List(R(0, 0, 10, 10), image), W, H);
        Assert.Equal(default, t.Update(List(R(0, 0, 10, 10), image), W, H));
        // The command still compares equal after this, so the change has to be noticed through the
        // picture itself. The update after the repaint is empty again, which shows that the
        // tracker took over the picture's new state.
        Photo.Touch();
        Assert.Equal(new RectF(49, 59, 102, 102), t.Update(List(R(0, 0, 10, 10), image), W, H));
        Assert.Equal(default, t.Update(List(R(0, 0, 10, 10), image), W, H));
    }
}
