/*
 * Drives one scenario through the real window: a new user registers, likes a person, pages forward
 * and back, and then the app starts again on the same data directory. Each step clicks or types
 * through the session and then takes a shot; the assertions read the screen description that goes
 * with the latest shot, the pixels of the shot, or the stored values. The second start shares
 * nothing with the first but that directory, so skipping the onboarding there shows that the
 * registration was kept.
 */
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>The app as a new user meets it, in its real window on the embedded server.</summary>
[Collection(WindowCollection.Name)]
public sealed class JourneyTests(XDisplay display)
{
    [SkippableFact]
    public void NewUserRegistersBrowsesLikesAndFindsItAllKeptOnTheNextStart()
    {
        // Comes first, so a skipped run creates no directory and starts no app.
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-journey-data-").FullName;
        using (var s = AppSession.Start(display, dataDirectory: data))
        {
            // The image is not used: the call confirms the welcome text before the click, and the
            // empty block disposes the shot.
            using (s.ShotShowing("Get started"))
            {
            }
            s.Click("Get started");
            using (s.ShotShowing("Create your profile"))
            {
                // A missing button counts as enabled here, so the assertion fails instead of
                // passing on null.
                Assert.False(s.View!.Named("NextButton", "Button")?.Interactable ?? true, "Next is enabled before anything was filled in");
            }

            s.Click("Your first name");
            s.Type("Алиса");
            s.Click("18 or older");
            s.Type("29");
            s.Click("Female");
            s.Click("A few words about you");
            s.Type("Hi ♥");
            using (s.Shot())
            {
                Assert.True(s.View!.Shows("Алиса") && s.View.Shows("29") && s.View.Shows("Hi ♥"), $"typed text not shown: {s.View.Texts}");
                Assert.True(s.View.Named("NextButton", "Button")?.Interactable, "Next stays disabled with every field filled in");
            }
            s.Click("Next");
            using (var viewer = s.ShotShowing("Discover"))
            {
                // A man is on show (the user is a woman), with his photo drawn: many colours where the card is.
                Assert.Contains(s.View!.Items, i => i.Text?.StartsWith("ID: m", StringComparison.Ordinal) == true);
                // Covers x 60 to 450 and y 120 to 570 in the shot's own pixels; at every third
                // pixel that is 130 x 150 = 19,500 samples.
                Assert.True(Colours(viewer, 60, 120, 390, 450) > 200, "the person's photo is not drawn");
            }
            var stored = s.Stored();
            Assert.Equal("Алиса", stored.Text("MyName"));
            Assert.Equal(29, stored.Integer("MyAge"));
            Assert.False(string.IsNullOrEmpty(stored.Text("MyID")), "no own identifier stored");
            // Female is stored as 1.
            Assert.Equal(1, stored.Integer("MyGender"));
            Assert.Equal("Hi ♥", stored.Text("AboutMe"));

            // Like the first man, move on to the next, and come back.
            var first = PersonId(s.View!);
            s.Click("LikeButton");
            s.Click("NextButton");
            using (s.ShotWhere(v => HasPerson(v) && PersonId(v) != first, "the next person"))
            {
            }
            s.Click("BackButton");
            using (s.ShotWhere(v => HasPerson(v) && PersonId(v) == first, $"the first person again ({first})"))
            {
            }
            // The like is stored under the bare identifier, so the four characters of "ID: " are
            // cut off: "ID: m5" gives the key "m5".
            Assert.Equal(1, s.Stored().Integer(first[4..]));
            Assert.Equal(0, s.Close());
        }

        using (var again = AppSession.Start(display, dataDirectory: data))
        {
            // Registered: straight to the viewer, no onboarding.
            using (again.ShotShowing("Discover"))
            {
                Assert.False(again.View!.Shows("Get started"), "the onboarding came back for a registered user");
            }
            Assert.Equal(0, again.Close());
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The wait conditions test this before PersonId, which throws while no identifier is on show.
    /// </summary>
    private static bool HasPerson(ScreenView view) => view.Items.Any(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true);

    /// <summary>
    /// Returns the whole text with its "ID: " prefix, which is enough for comparing two people.
    /// </summary>
    private static string PersonId(ScreenView view) =>
        view.Items.FirstOrDefault(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true)?.Text ?? throw new InvalidOperationException($"No person on show: {view.Texts}");

    /// <summary>The number of distinct colours in a rectangle (a photo has hundreds, a flat panel a handful).</summary>
    private static int Colours(Screenshot png, int x, int y, int width, int height)
    {
        // A set keeps each colour once, so repeated samples do not raise the count.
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
}
