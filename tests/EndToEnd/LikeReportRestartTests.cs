using System.Diagnostics;
using System.Text.Json;
using Dating.EndToEnd.Infrastructure;
using SkiaSharp;

namespace Dating.EndToEnd;

/// <summary>
/// A new user registers with a photo from the in-app gallery, likes one person and reports the next; after a restart
/// on the same data directory the like is still shown and the reported person is never shown again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LikeReportRestartTests(XDisplay display)
{
    // The rose of a liked heart; an unliked heart is an outline on the white disc of the button.
    private const string LikedRose = "#e8466b";
    private const string PhotoTeal = "#2a9d8f";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Where the screenshots of this test are kept after it has run.</summary>
    private static string Artifacts => Path.Combine(AppContext.BaseDirectory, "artifacts", "like-report-restart");

    [SkippableFact]
    public void ALikeAndABanMadeAfterRegisteringAreKeptThroughARestart()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var work = Directory.CreateTempSubdirectory("dating-e2e-likeban-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            var environment = PicturesFolderWith(work, "me.png");
            string liked, reported, after;

            using (var s = AppSession.Start(display, ["--picker", "app"], data, environment))
            {
                using (s.ShotShowing("Get started"))
                {
                }
                s.Click("Get started");
                using (s.ShotShowing("Create your profile"))
                {
                }
                s.Click("Your first name");
                s.Type("Robin");
                s.Click("18 or older");
                s.Type("31");
                s.Click("Female");

                s.Click("Add a photo");
                using (var gallery = s.ShotShowing("me.png"))
                {
                    Keep(s, "1-gallery.png");
                    var thumbnail = s.View!.Named("Thumbnail", "Button") ?? throw new InvalidOperationException($"no thumbnail: {s.View.Texts}");
                    // The picture sits above the file name in its cell.
                    gallery.Expect([("the thumbnail of me.png", thumbnail.Centre.X, thumbnail.Centre.Y - 9, PhotoTeal)], tolerance: 6);
                }
                s.Click("Thumbnail");
                using (var form = s.Shot())
                {
                    Keep(s, "2-registration.png");
                    Assert.False(s.View!.Shows("me.png"), "the gallery stayed open after the pick");
                    var avatar = s.View.Named("Avatar", "Button") ?? throw new InvalidOperationException($"no avatar: {s.View.Texts}");
                    form.Expect([("the picked photo in the avatar", avatar.Centre.X, avatar.Centre.Y, PhotoTeal)], tolerance: 6);
                    Assert.True(s.View.Shows("Robin") && s.View.Shows("31"), $"the typed name and age are not shown: {s.View.Texts}");
                    Assert.True(s.View.Named("ToggleFemale", "Toggle")?.On, "the Female toggle is not on");
                }
                s.Click("Next");

                // A woman registered, so men are shown.
                using (var first = ShotWithPerson(s))
                {
                    Keep(s, "3-first-person.png");
                    liked = PersonId(s.View!);
                    Assert.StartsWith("m", liked, StringComparison.Ordinal);
                    Assert.True(CardColours(first) > 200, "the first person's photo is not drawn on the card");
                    Assert.False(HeartIsLiked(first, s.View!), "the heart is on before the like");
                }
                Assert.Equal(Path.Combine(work, "pictures", "me.png"), s.Stored().Text("UserImage0"));

                s.Click("LikeButton");
                using (var likedShot = s.Shot())
                {
                    Keep(s, "4-liked.png");
                    Assert.Equal(liked, PersonId(s.View!));
                    Assert.True(HeartIsLiked(likedShot, s.View!), "the heart did not turn on with the like");
                }
                Assert.Equal(1, s.Stored().Integer(liked));

                s.Click("NextButton");
                using (var second = s.Shot())
                {
                    reported = PersonId(s.View!);
                    Assert.NotEqual(liked, reported);
                    Assert.False(HeartIsLiked(second, s.View!), "a person not liked shows the heart on");
                }
                s.Click("ReportButton");
                using (s.ShotShowing("Report this person?"))
                {
                    Keep(s, "5-report-asks.png");
                    Assert.True(s.View!.Shows("Cancel"), $"the report does not offer Cancel: {s.View.Texts}");
                    Assert.False(File.Exists(Path.Combine(data, "dataBanned.json")), "the ban was written before it was confirmed");
                }
                s.Click("Report");
                using (s.Shot())
                {
                    Keep(s, "6-after-report.png");
                    Assert.False(s.View!.Shows("Report this person?"), "the confirmation stayed open");
                    after = PersonId(s.View);
                    Assert.NotEqual(reported, after);
                }
                Assert.Equal([reported], Banned(data));
                Assert.Equal(0, s.Close());
            }

            using (var again = AppSession.Start(display, ["--picker", "app"], data, environment))
            {
                using (var first = ShotWithPerson(again))
                {
                    Keep(again, "7-restart-first-person.png");
                    Assert.False(again.View!.Shows("Get started"), "the onboarding came back for a registered user");
                    Assert.Equal(liked, PersonId(again.View));
                    Assert.True(HeartIsLiked(first, again.View), "the like is not shown after the restart");
                    // A liked person's count is drawn anew from the stored flag: 1 to 10.
                    var count = again.View.Named("Likes", "Text")?.Text;
                    Assert.True(int.TryParse(count, out var likes) && likes is >= 1 and <= 10, $"the liked person's count is '{count}'");
                    Assert.True(CardColours(first) > 200, "the first person's photo is not drawn after the restart");
                }
                again.Click("NextButton");
                using (var next = again.Shot())
                {
                    Keep(again, "8-restart-next.png");
                    // The reported person came right after the liked one; the viewer skips over them.
                    Assert.Equal(after, PersonId(again.View!));
                    Assert.False(HeartIsLiked(next, again.View!), "a person not liked shows the heart on after the restart");
                }
                Assert.Equal(1, again.Stored().Integer(liked));
                Assert.Equal(0, again.Close());
            }
            Assert.Equal([reported], Banned(data));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// A Pictures folder holding one teal photo, named through user-dirs.dirs in a config folder of its own; returns
    /// the environment that points the app at it.
    /// </summary>
    private static Dictionary<string, string> PicturesFolderWith(string work, string name)
    {
        var pictures = Directory.CreateDirectory(Path.Combine(work, "pictures")).FullName;
        using (var bitmap = new SKBitmap(120, 160))
        {
            bitmap.Erase(SKColor.Parse(PhotoTeal));
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(pictures, name), png.ToArray());
        }
        var config = Directory.CreateDirectory(Path.Combine(work, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
        return new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config };
    }

    /// <summary>Takes screenshots until a person's identifier is shown (the lists may still be loading).</summary>
    private static Screenshot ShotWithPerson(AppSession s)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var shot = s.Shot();
            if (s.View!.Items.Any(IsPersonId) && !s.View.Shows("Create your profile"))
            {
                return shot;
            }
            shot.Dispose();
            Assert.True(watch.Elapsed < Limit, $"no person is shown: {s.View.Texts}");
            Thread.Sleep(200);
        }
    }

    private static bool IsPersonId(ShownItem i) => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true;

    private static string PersonId(ScreenView view) =>
        view.Items.FirstOrDefault(IsPersonId)?.Text?[4..] ?? throw new InvalidOperationException($"No person on show: {view.Texts}");

    /// <summary>The centre of the like button's heart is rose when the heart is on and white when it is an outline.</summary>
    private static bool HeartIsLiked(Screenshot png, ScreenView view)
    {
        var like = view.Named("LikeButton", "Button") ?? throw new InvalidOperationException($"no like button: {view.Texts}");
        var (x, y) = like.Centre;
        var on = png.Is(x, y + 1, LikedRose, tolerance: 8);
        var off = png.Is(x, y + 1, "#ffffff", tolerance: 8);
        Assert.True(on || off, $"the heart's centre is neither rose nor white: #{png.At(x, y + 1).R:x2}{png.At(x, y + 1).G:x2}{png.At(x, y + 1).B:x2}");
        return on;
    }

    /// <summary>The distinct colours where the card's photo is (a photo has hundreds, the empty card a handful).</summary>
    private static int CardColours(Screenshot png)
    {
        var scale = Math.Min(png.Width / 450f, png.Height / 900f);
        var left = (png.Width - 450 * scale) / 2;
        var top = (png.Height - 900 * scale) / 2;
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = (int)(top + 120 * scale); y < top + 500 * scale; y += 3)
        {
            for (var x = (int)(left + 60 * scale); x < left + 390 * scale; x += 3)
            {
                seen.Add(png.At(x, y));
            }
        }
        return seen.Count;
    }

    /// <summary>The identifiers in the ban file, as it is on disk.</summary>
    private static string[] Banned(string data)
    {
        var path = Path.Combine(data, "dataBanned.json");
        Assert.True(File.Exists(path), "no ban file was written");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return [.. doc.RootElement.GetProperty("Items").EnumerateArray().Select(e => e.GetString()!)];
    }

    private static void Keep(AppSession s, string name)
    {
        var latest = new DirectoryInfo(s.ShotsDirectory).GetFiles("shot-*.png").OrderBy(f => f.Name).Last();
        Directory.CreateDirectory(Artifacts);
        latest.CopyTo(Path.Combine(Artifacts, name), overwrite: true);
    }
}
