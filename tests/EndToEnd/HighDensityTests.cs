using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>On a screen of twice the usual density the window opens twice as large and draws at its own pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class HighDensityTests
{
    [SkippableFact]
    public void TheWindowIsSizedByTheContentScaleKeptOnTheScreenAndDrawnSharp()
    {
        Skip.If(Tools.MissingReason() != null, Tools.MissingReason());
        // A display of its own: the density is a setting of the whole display.
        using var display = new XDisplay();
        Skip.If(display.SkipReason != null, display.SkipReason);
        XResources.Set(display, "Xft.dpi:\t192\n");
        var shot = Path.Combine(Path.GetTempPath(), $"dating-dense-{Guid.NewGuid():N}.png");
        using var app = AppRun.Start(display, ["--sample", "still", "--screenshot", shot]);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        using var png = Screenshot.Load(shot);
        File.Delete(shot);

        // 900 x 1800 would not fit the 1024-pixel-high screen: the phone's shape is kept at 92 % of its height.
        Assert.Contains(app.Lines, l => l.Contains("at a content scale of 2,", StringComparison.Ordinal));
        Assert.InRange(png.Height, 930, 950);
        Assert.InRange(png.Width * 2, png.Height - 4, png.Height + 4);
        // The sample scales its 450 x 900 layout to the window: the card's rounded corner and its edge beside it.
        var s = png.Height / 900f;
        png.Expect(
        [
            ("card", (int)(225 * s), (int)(270 * s), "#e0457b"),
            ("card's rounded corner", (int)(42 * s), (int)(122 * s), "#fbeff3"),
            ("picture's bottom-right quarter", (int)(200 * s), (int)(600 * s), "#ffff00"),
        ]);
    }
}
