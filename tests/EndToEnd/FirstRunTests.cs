using System.Diagnostics;
using System.Text.RegularExpressions;
using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

namespace Dating.EndToEnd;

/// <summary>
/// The executable started with no server given, as a fresh clone runs it: it opens its window, hosts the people-list
/// server itself, shows the loading screen while the lists come in (if they are not in by the first frame) and then
/// the first person, never the loading screen after.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class FirstRunTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Where the screenshots of this test are kept after it has run.</summary>
    private static string Artifacts => Path.Combine(AppContext.BaseDirectory, "artifacts", "first-run");

    [SkippableFact]
    public void WithNoServerGivenTheAppServesItselfAndShowsTheFirstPersonWithNoLoadingScreenAfter()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-e2e-firstrun-").FullName;
        try
        {
            RegisteredProfile.StoreIn(data);
            using var s = AppSession.Start(display, dataDirectory: data);

            // The loading screen is up for a fraction of a second on the server inside the app, too briefly for a
            // screenshot, so what the window shows is watched pixel by pixel from the moment it appears. The lists
            // are often in before the window draws its first frame; then the viewer is the first thing shown.
            var phases = WatchUntilTheViewer(s);
            Directory.CreateDirectory(Artifacts);
            File.WriteAllText(Path.Combine(Artifacts, "phases.txt"), Describe(phases) + Environment.NewLine);
            var viewer = phases.FindIndex(p => p.Phase == "viewer");
            Assert.True(viewer >= 0, $"the viewer was not shown: {Describe(phases)}");
            Assert.DoesNotContain(phases.Skip(viewer), p => p.Phase == "loading");

            using (var shot = s.ShotShowing("ID: f01"))
            {
                Keep(s, "first-person.png");
                Assert.True(s.View!.Shows("Amélie,") && s.View.Shows("27"), $"the first woman's name and age are not shown: {s.View.Texts}");
                Assert.False(s.View.Shows("Get started"), "the onboarding is shown to a registered user");
                Assert.False(s.View.Shows("Finding people near you"), "the loading screen is still up");
                Assert.True(CardColours(shot) > 200, "the first person's photo is not drawn on the card");
            }

            var lines = s.App.Lines.ToList();
            int Find(string what, string pattern, int after = -1)
            {
                var i = lines.FindIndex(after + 1, l => Regex.IsMatch(l, pattern));
                Assert.True(i >= 0, $"no log line for {what} ({pattern}). Output:{Environment.NewLine}{s.App.Output}");
                return i;
            }
            Find("the window", @"^\[info\] The window is 450x900 pixels");
            var server = Find("the server inside the app", @"^\[info\] The people-list server runs inside the app on http://127\.0\.0\.1:\d+\.$");
            var baseUrl = ServerUrl().Match(lines[server]).Groups[1].Value;
            // The app's own requests go out once the lists point at the server, the women's list first.
            var lists = Find("the list addresses", $"^\\[info\\] People lists: {Regex.Escape(baseUrl)}/people/female and {Regex.Escape(baseUrl)}/people/male$", server);
            var male = Find("the men's list", @"^\[info\] server: GET /people/male 200 ", lists);
            Assert.Contains(lines[lists..male], l => l.StartsWith("[info] server: GET /people/female 200 ", StringComparison.Ordinal));
            Find("the first woman's photo", @"^\[info\] server: GET \S*/f01-1\.jpg 200 ", male);
            Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));

            Assert.Equal(0, s.Close());
            Assert.Contains(s.App.Lines, l => l.StartsWith("[info] The window closed after ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Reads two corners of the window until the viewer's paper shows in both, and returns each change of what they
    /// showed: "loading" (the loading screen's gradient, light rose at the top and deep rose at the bottom), "viewer"
    /// or "other" (the empty window before the scenes are up, or a frame half drawn).
    /// </summary>
    private List<(string Phase, long Ms)> WatchUntilTheViewer(AppSession s)
    {
        var phases = new List<(string Phase, long Ms)>();
        using var pixels = new ShownPixels(display, s.Window.Window);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Limit && !s.App.HasExited)
        {
            var phase =
                pixels.Is(4, 4, "#f0607f", 24) && pixels.Is(4, 895, "#b8284d", 24) ? "loading" :
                pixels.Is(4, 4, "#f7f2f5", 3) && pixels.Is(4, 895, "#f7f2f5", 3) ? "viewer" :
                "other";
            if (phases.Count == 0 || phases[^1].Phase != phase)
            {
                phases.Add((phase, watch.ElapsedMilliseconds));
            }
            if (phase == "viewer")
            {
                return phases;
            }
            Thread.Sleep(1);
        }
        Assert.Fail($"the viewer did not come up: {Describe(phases)}. Output:{Environment.NewLine}{s.App.Output}");
        return phases;
    }

    private static string Describe(List<(string Phase, long Ms)> phases) => string.Join(", ", phases.Select(p => $"{p.Phase} at {p.Ms} ms"));

    /// <summary>The distinct colours where the card's photo is (a photo has hundreds, the empty card a handful).</summary>
    private static int CardColours(Screenshot png)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 120; y < 500; y += 3)
        {
            for (var x = 60; x < 390; x += 3)
            {
                seen.Add(png.At(x, y));
            }
        }
        return seen.Count;
    }

    private static void Keep(AppSession s, string name)
    {
        var latest = new DirectoryInfo(s.ShotsDirectory).GetFiles("shot-*.png").OrderBy(f => f.Name).Last();
        latest.CopyTo(Path.Combine(Artifacts, name), overwrite: true);
    }

    [GeneratedRegex(@"on (http://127\.0\.0\.1:\d+)\.$")]
    private static partial Regex ServerUrl();
}
