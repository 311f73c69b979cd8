using Dating.EndToEnd.Infrastructure;
using SkiaSharp;

namespace Dating.EndToEnd;

/// <summary>
/// The whole journey of a new user in the real window, every step checked on the screen (by pixels and by what the
/// screen description says is shown) and in what is stored (the SQLite store, the ban file, the analytics file), then
/// a second start that finds everything kept. With DATING_SCREENS_DIR set, the main screens are saved there as PNGs
/// (docs/screens holds the ones the README shows).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullJourneyTests(XDisplay display)
{
    private static readonly SKColor First = new(0x2a, 0x9d, 0x8f);
    private static readonly SKColor Second = new(0xe9, 0xc4, 0x6a);
    private static readonly SKColor Third = new(0x26, 0x46, 0x53);

    [SkippableFact]
    public void FromFirstStartThroughEveryScreenToASecondStartThatKeepsItAll()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-full-journey-").FullName;
        var pictures = Directory.CreateDirectory(Path.Combine(data, "Pictures")).FullName;
        var first = Picture(pictures, "first.png", First);
        var second = Picture(pictures, "second.png", Second);
        var third = Picture(pictures, "third.png", Third);
        var bans = Path.Combine(data, "dataBanned.json");
        var analytics = Path.Combine(data, "analytics.jsonl");

        using (var s = AppSession.Start(display, ["--picker", "app"], data))
        using (KeepShotsOnFailure(s))
        {
            // First start: the onboarding over the registration window.
            Save(s, s.ShotShowing("Get started"), "onboarding");
            Assert.Empty(s.Stored().All());
            s.Click("Get started");

            // Registration with a photo picked in the gallery.
            using (s.ShotShowing("Create your profile"))
            {
                Assert.False(s.View!.Named("NextButton", "Button")!.Interactable);
            }
            s.Click("Add a photo");
            Pick(s, first);
            s.Click("Your first name");
            s.Type("Alice");
            s.Click("18 or older");
            s.Type("29");
            s.Click("Female");
            s.Click("A few words about you");
            s.Type("Hi there");
            using (var form = s.Shot())
            {
                Assert.True(s.View!.Shows("Alice") && s.View.Shows("29") && s.View.Shows("Hi there"), s.View.Texts);
                AssertColour(form, Centre(s, "Avatar"), First, "the picked photo is the registration avatar");
                Save(s, form, "registration");
            }
            s.Click("Next");

            // The viewer: a man (the user is a woman) with his photo.
            using (var viewer = s.ShotShowing("Discover"))
            {
                Assert.Equal("ID: m01", PersonId(s));
                Assert.True(Colours(viewer, 60, 120, 330, 330) > 200, "the person's photo is not drawn");
                Save(s, viewer, "viewer");
            }
            var stored = s.Stored();
            Assert.Equal(("Alice", 29L, 1L, "Hi there", first), (stored.Text("MyName"), stored.Integer("MyAge"), stored.Integer("MyGender"), stored.Text("AboutMe"), stored.Text("UserImage0")));
            Assert.False(string.IsNullOrEmpty(stored.Text("MyID")));

            // Browsing forwards and back.
            s.Click("NextButton");
            using (s.Shot())
            {
                Assert.Equal("ID: m02", PersonId(s));
            }
            s.Click("BackButton");
            using (s.Shot())
            {
                Assert.Equal("ID: m01", PersonId(s));
            }

            // Details and the full-size preview of the second photo.
            s.Click("DetailsButton");
            using (var details = s.ShotShowing("Profile"))
            {
                var tiles = s.View!.Items.Where(i => i.Name.StartsWith("Photo", StringComparison.Ordinal) && i.Width > 150).ToList();
                Assert.True(tiles.Count >= 2, $"the details show {tiles.Count} photos");
                Assert.All(tiles, t => Assert.True(Colours(details, (int)t.X + 10, (int)t.Y + 10, (int)t.Width - 20, (int)t.Height - 20) > 100, $"{t.Name} is not drawn"));
                Save(s, details, "details");
            }
            var tile = s.View!.Items.Last(i => i.Name == "Photo2");
            s.Window.Click(tile.Centre.X, tile.Centre.Y);
            using (var preview = s.ShotShowing("Tap or press Esc to close"))
            {
                Assert.True(Colours(preview, 60, 200, 330, 400) > 200, "the preview shows no photo");
                Save(s, preview, "preview");
            }
            s.Window.Key("Escape");
            s.Window.Key("Escape");

            // Like and unlike: the heart fills and empties, the store follows at each press.
            using (var before = s.ShotShowing("Discover"))
            {
                var heart = Centre(s, "LikeButton");
                s.Click("LikeButton");
                using (var liked = s.Shot())
                {
                    Assert.False(Rose(before.At(heart.X, heart.Y)), "the heart is filled before the like");
                    Assert.True(Rose(liked.At(heart.X, heart.Y)), $"the heart is not filled after the like: {liked.At(heart.X, heart.Y)}");
                    Assert.Equal(1, s.Stored().Integer("m01"));
                }
                s.Click("LikeButton");
                using (var unliked = s.Shot())
                {
                    Assert.False(Rose(unliked.At(heart.X, heart.Y)), $"the heart stays filled after the unlike: {unliked.At(heart.X, heart.Y)}");
                    Assert.Equal(0, s.Stored().Integer("m01"));
                }
            }

            // Report: the confirmation, then the next person; the ban file and the analytics file have it.
            s.Click("ReportButton");
            Save(s, s.ShotShowing("Report this person?"), "report");
            s.Click("Report");
            using (s.Shot())
            {
                Assert.Equal("ID: m02", PersonId(s));
            }
            Assert.Equal("{\"Items\":[\"m01\"]}", File.ReadAllText(bans));
            Assert.Contains(File.ReadLines(analytics), l => l.Contains("\"name\":\"Report User\"", StringComparison.Ordinal) && l.Contains("\"ID\":\"m01\"", StringComparison.Ordinal));

            // Chat with the person on show.
            s.Click("ChatButton");
            using (s.Shot())
            {
                Assert.False(s.View!.Named("ChatSendButton")!.Interactable);
            }
            s.Click("Write a message…");
            s.Type("Hello there");
            s.Window.Key("Return");
            using (var chat = s.Shot())
            {
                Assert.True(s.View!.Shows("Hello there"), s.View.Texts);
                Save(s, chat, "chat");
            }
            Assert.Contains("\"message\":\"Hello there\"", s.Stored().Text("m02_chatMessage0"), StringComparison.Ordinal);
            Assert.Contains(File.ReadLines(analytics), l => l.Contains("\"name\":\"Chat Message Sended\"", StringComparison.Ordinal));
            s.Window.Key("Escape");

            // Settings: the name, the gender, a photo added, a new avatar, a photo deleted.
            s.Click("MenuButton");
            using (s.ShotShowing("Settings"))
            {
            }
            s.Click("Settings");
            using (s.ShotShowing("My profile"))
            {
            }
            // The photos first: a pick or a deletion refills the form from the profile, so what is typed before it
            // goes. The added photo and the new avatar reach the store when the window closes; a deletion at once.
            s.Click("AddPhoto");
            Pick(s, second);
            s.Click("Change avatar");
            Pick(s, third);
            using (var settings = s.Shot())
            {
                AssertColour(settings, SettingsAvatar(s), Third, "the new avatar");
                Assert.Equal(3, s.View!.Items.Count(i => i.Name == "Delete"));
            }
            Assert.Equal((first, (string?)null), (s.Stored().Text("UserImage0"), s.Stored().Text("UserImage1")));
            // The strip reads avatar (third), first, second from the left; the middle one goes.
            var delete = s.View!.Items.Where(i => i.Name == "Delete").OrderBy(i => i.X).ElementAt(1);
            s.Window.Click(delete.Centre.X, delete.Centre.Y);
            using (var strip = s.Shot())
            {
                var tiles = s.View!.Items.Where(i => i.Name == "Photo" && i.Width < 150).OrderBy(i => i.X).ToList();
                Assert.Equal(2, tiles.Count);
                AssertColour(strip, tiles[0].Centre, Third, "the first tile");
                AssertColour(strip, tiles[1].Centre, Second, "the second tile");
            }
            Assert.Equal((third, second, (string?)null), (s.Stored().Text("UserImage0"), s.Stored().Text("UserImage1"), s.Stored().Text("UserImage2")));
            s.Click("NameField");
            using (s.Shot())
            {
            }
            s.Window.Key("a", "ctrl");
            s.Window.Key("BackSpace");
            s.Type("Sam");
            s.Click("Male");
            using (var settings = s.Shot())
            {
                Assert.True(s.View!.Shows("Sam"), s.View.Texts);
                Assert.True(s.View.Named("ToggleMale")!.On);
                AssertColour(settings, SettingsAvatar(s), Third, "the avatar");
                Save(s, settings, "settings");
            }
            s.Click("Done");
            using (s.ShotShowing("Discover"))
            {
            }
            stored = s.Stored();
            Assert.Equal(("Sam", 0L, third, second, (string?)null), (stored.Text("MyName"), stored.Integer("MyGender"), stored.Text("UserImage0"), stored.Text("UserImage1"), stored.Text("UserImage2")));

            // Close, as the session ending would.
            Assert.Equal(0, s.Close());
        }

        // Second start: straight to the viewer, a man now shown women, and everything kept.
        using (var again = AppSession.Start(display, ["--picker", "app"], data))
        using (KeepShotsOnFailure(again))
        {
            using (again.ShotShowing("Discover"))
            {
                Assert.False(again.View!.Shows("Get started"), "the onboarding came back for a registered user");
                Assert.StartsWith("ID: f", PersonId(again), StringComparison.Ordinal);
            }
            again.Click("MenuButton");
            using (again.ShotShowing("Settings"))
            {
            }
            again.Click("Settings");
            using (var settings = again.ShotShowing("My profile"))
            {
                Assert.True(again.View!.Shows("Sam") && again.View.Shows("29") && again.View.Shows("Hi there"), again.View.Texts);
                Assert.True(again.View.Named("ToggleMale")!.On);
                AssertColour(settings, SettingsAvatar(again), Third, "the kept avatar");
                Assert.Equal(2, again.View.Items.Count(i => i.Name == "Delete"));
            }
            // Back to being a woman: the reported man stays away and the chat with the next one is there.
            again.Click("Female");
            again.Click("Done");
            using (again.ShotShowing("Discover"))
            {
            }
            again.Click("NextButton");
            using (again.Shot())
            {
                Assert.Equal("ID: m02", PersonId(again));
            }
            again.Click("ChatButton");
            using (again.ShotShowing("Hello there"))
            {
            }
            Assert.Equal("{\"Items\":[\"m01\"]}", File.ReadAllText(bans));
            Assert.Equal(0, again.Close());
        }
        Directory.Delete(data, recursive: true);
    }

    // A failed step leaves its screenshots and descriptions behind (the session deletes its own folder), and says where.
    private static IDisposable KeepShotsOnFailure(AppSession s) => new OnFailure(() =>
    {
        var kept = Directory.CreateTempSubdirectory("dating-journey-failed-").FullName;
        foreach (var f in Directory.GetFiles(s.ShotsDirectory))
        {
            File.Copy(f, Path.Combine(kept, Path.GetFileName(f)));
        }
        Console.Error.WriteLine($"The journey failed; its screenshots are kept in {kept}");
    });

    private sealed class OnFailure(Action action) : IDisposable
    {
        public void Dispose()
        {
            if (System.Runtime.InteropServices.Marshal.GetExceptionPointers() != IntPtr.Zero)
            {
                action();
            }
        }
    }

    // Picks a file in the in-app gallery by typing its path.
    private static void Pick(AppSession s, string path)
    {
        using (s.ShotShowing("Select a PNG image"))
        {
        }
        s.Click("Or type the path of a PNG or JPEG file");
        s.Type(path);
        s.Click("Open");
        using (s.Shot())
        {
            Assert.False(s.View!.Shows("Select a PNG image"), "the gallery stayed open");
        }
    }

    private static void Save(AppSession s, Screenshot shot, string name)
    {
        var dir = Environment.GetEnvironmentVariable("DATING_SCREENS_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }
        Directory.CreateDirectory(dir);
        var latest = Directory.GetFiles(s.ShotsDirectory, "shot-*.png").Order(StringComparer.Ordinal).Last();
        File.Copy(latest, Path.Combine(dir, name + ".png"), overwrite: true);
        _ = shot;
    }

    // The settings avatar is a picture, not a control, so it is found beside its button: centred 90 px from the left.
    private static (int X, int Y) SettingsAvatar(AppSession s) => (90, Centre(s, "ChangeAvatarButton").Y);

    private static bool Rose((byte R, byte G, byte B) c) => c.R > 180 && c.G < 130 && c.B < 160;

    private static string PersonId(AppSession s) =>
        s.View!.Items.FirstOrDefault(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true)?.Text
        ?? throw new InvalidOperationException($"No person on show: {s.View.Texts}");

    private static (int X, int Y) Centre(AppSession s, string name) =>
        (s.View!.Items.LastOrDefault(i => i.Name == name) ?? throw new InvalidOperationException($"Nothing named {name}: {s.View.Texts}")).Centre;

    private static void AssertColour(Screenshot png, (int X, int Y) at, SKColor colour, string what) =>
        Assert.True(png.Is(at.X, at.Y, $"#{colour.Red:x2}{colour.Green:x2}{colour.Blue:x2}", 6), $"{what}: found {png.At(at.X, at.Y)} at {at}");

    // The number of distinct colours in a rectangle (a photo has hundreds, a flat panel a handful).
    private static int Colours(Screenshot png, int x, int y, int width, int height)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var j = y; j < y + height; j += 3)
        {
            for (var i = x; i < x + width; i += 3)
            {
                seen.Add(png.At(i, j));
            }
        }
        return seen.Count;
    }

    private static string Picture(string folder, string name, SKColor colour)
    {
        var path = Path.Combine(folder, name);
        using var bitmap = new SKBitmap(300, 400);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}
