/*
 * Takes a registered user's real window through one pass: the first person, Next to the second,
 * Left back to the first, the details on "i", Escape, then an exit with code 0. A profile is
 * stored in a temporary data directory before the session starts on it, and every later step
 * builds on the screen left by the one before. Texts are checked through the session's view, while
 * a photo counts as drawn when Colours finds enough different colours in the rectangle CardArea
 * works out.
 */
using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

namespace Dating.EndToEnd;

/// <summary>The profile viewer of a registered user in the real window, on the embedded server's sample people.</summary>
[Collection(WindowCollection.Name)]
public sealed class ViewerWindowTests(XDisplay display)
{
    /// <summary>Where the screenshots of this test are kept after it has run.</summary>
    private static string Artifacts => Path.Combine(AppContext.BaseDirectory, "artifacts");

    [SkippableFact]
    public void ARegisteredUsersViewerShowsTheFirstPersonAndNextShowsTheSecond()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-viewer-data-").FullName;
        try
        {
            // Must come before the start, which is given the same directory: the test expects a
            // user already registered, with no onboarding.
            RegisteredProfile.StoreIn(data);
            using var s = AppSession.Start(display, dataDirectory: data);
            using (var first = s.ShotShowing("ID: f01"))
            {
                Keep(s, "viewer-first-person.png");
                Assert.True(s.View!.Shows("Amélie,") && s.View.Shows("27"), $"the first person's texts are not shown: {s.View.Texts}");
                Assert.True(Colours(first, CardArea(first)) > 200, "the first person's photo is not drawn");
                Assert.False(s.View.Shows("Get started"), "the onboarding is shown to a registered user");
            }

            s.Click("NextButton");
            using (var second = s.ShotShowing("ID: f02"))
            {
                Keep(s, "viewer-second-person.png");
                Assert.True(s.View!.Shows("Анастасия,") && s.View.Shows("24"), $"the second person's texts are not shown: {s.View.Texts}");
                Assert.True(Colours(second, CardArea(second)) > 200, "the second person's photo is not drawn");
            }

            // The keys shown under the controls work in the window too: back, then the details and Escape.
            s.Window.Key("Left");
            // The picture itself is not examined; asking for one with this text is the check that
            // Left went back, before "i" opens that person's details.
            using (s.ShotShowing("ID: f01"))
            {
            }
            s.Window.Key("i");
            using (s.ShotShowing("Profile"))
            {
                Keep(s, "details-first-person.png");
            }
            s.Window.Key("Escape");
            using (s.Shot())
            {
                Assert.False(s.View!.Shows("Profile"), "Escape left the details window open");
            }
            Assert.Equal(0, s.Close());
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before this delete,
            // also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Keep(AppSession s, string name)
    {
        // Goes by file name, so the last one is the newest only while shot names sort in the order
        // they were taken. Last throws on an empty list, so a shot must precede each call.
        var latest = new DirectoryInfo(s.ShotsDirectory).GetFiles("shot-*.png").OrderBy(f => f.Name).Last();
        Directory.CreateDirectory(Artifacts);
        latest.CopyTo(Path.Combine(Artifacts, name), overwrite: true);
    }

    // The card's photo in the middle of the phone-shaped layout, whatever the window's size.
    private static (int X, int Y, int Width, int Height) CardArea(Screenshot png)
    {
        // The smaller ratio fits the whole 450 by 900 layout, and the spare room is split evenly
        // on both sides. A 1280 by 900 picture gives scale 1, left 415 and top 0, so the area is
        // 330 by 380 at (475, 120).
        var scale = Math.Min(png.Width / 450f, png.Height / 900f);
        var left = (png.Width - 450 * scale) / 2;
        var top = (png.Height - 900 * scale) / 2;
        return ((int)(left + 60 * scale), (int)(top + 120 * scale), (int)(330 * scale), (int)(380 * scale));
    }

    /// <summary>
    /// Counts distinct colours on every third pixel both ways; a 330 by 380 area gives 110 by 127
    /// samples. A flat fill yields 1, far below the 200 the test asks for.
    /// </summary>
    private static int Colours(Screenshot png, (int X, int Y, int Width, int Height) r)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var j = r.Y; j < r.Y + r.Height; j += 3)
        {
            for (var i = r.X; i < r.X + r.Width; i += 3)
            {
                seen.Add(png.At(i, j));
            }
        }
        return seen.Count;
    }
}
