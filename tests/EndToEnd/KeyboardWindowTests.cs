using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>
/// The real window used with the keyboard alone (not one pointer event): registration, browsing, like, report, chat
/// and the profile's settings; and each main screen at 100, 150 and 200 % text size, laid out to the window's width
/// with nothing running into anything else and no text cut short, where every control Tab reaches is brought into the
/// window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests(XDisplay display)
{
    private static ShownItem? FocusedItem(AppSession s) => s.View!.Items.FirstOrDefault(i => i.Focused == true);

    // Presses Tab until the named control has the focus, failing with the stops seen on the way.
    private static ShownItem TabTo(AppSession s, string name, string key = "Tab")
    {
        var seen = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            s.Window.Key(key);
            s.Shot().Dispose();
            var f = FocusedItem(s);
            seen.Add(f?.Name ?? "-");
            if (f?.Name == name)
            {
                return f;
            }
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached {name}; it went {string.Join(", ", seen)}");
    }

    // Welcome, then the form filled in with keys: the gender group is one stop whose arrows choose.
    private static void Register(AppSession s, bool fromWelcome = true)
    {
        if (fromWelcome)
        {
            s.ShotShowing("Get started").Dispose();
            TabTo(s, "OkButton");
            s.Window.Key("Return");
        }
        s.ShotShowing("Create your profile").Dispose();
        TabTo(s, "NameField");
        s.Type("Robin");
        TabTo(s, "AgeField");
        s.Type("30");
        TabTo(s, "ToggleMale");
        s.Window.Key("Right");
        s.Window.Key("Left");
        TabTo(s, "NextButton");
        s.Window.Key("space");
        // The about text is the last of the profile's keys to be written (no photo was chosen).
        s.WaitForStored(st => st.Text("AboutMe") != null, "the registration to be stored");
    }

    [SkippableFact]
    public void Register_browse_like_report_chat_and_edit_the_profile_with_the_keyboard_alone()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var s = AppSession.Start(display, ["--exit-after", "300"]);
        // The welcome screen's privacy link: a stop of its own that Enter opens, in the browser or, without one, here.
        s.ShotShowing("Get started").Dispose();
        TabTo(s, "Privacy");
        s.Window.Key("Return");
        using (s.ShotWhere(v => v.Named("Body") != null || s.App.Output.Contains("Opened in the browser", StringComparison.Ordinal), "the privacy note"))
        {
            if (s.View!.Named("Body") != null)
            {
                s.Window.Key("Escape");
            }
        }
        Register(s);
        var stored = s.Stored();
        Assert.Equal(("Robin", (long?)30, (long?)0), (stored.Text("MyName"), stored.Integer("MyAge"), stored.Integer("MyGender")));

        // Like with the viewer's own key.
        s.ShotWhere(v => v.Items.Any(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true), "a profile on the viewer").Dispose();
        var liked = ShownId(s)!;
        s.Window.Key("l");
        s.WaitForStored(st => st.Integer(liked) == 1, $"the like of {liked} to be stored");

        // Report through the focus: the report window, then its confirmation.
        s.Window.Key("Right");
        s.ShotWhere(v => ShownId(v) != liked, "the next profile").Dispose();
        var reported = ShownId(s)!;
        TabTo(s, "ReportButton");
        s.Window.Key("Return");
        TabTo(s, "ConfirmReportButton");
        s.Window.Key("Return");
        var bans = Path.Combine(s.App.DataDirectory, "dataBanned.json");
        s.WaitForStored(_ => File.Exists(bans) && File.ReadAllText(bans).Contains(reported, StringComparison.Ordinal), $"{reported} to be banned");

        // Chat: the field is a stop of the chat window, Enter sends, Escape closes.
        s.ShotWhere(v => ShownId(v) is { } id && id != reported, "the profile after the reported one").Dispose();
        var partner = ShownId(s)!;
        s.Window.Key("c");
        TabTo(s, "ChatField");
        s.Type("Hello there");
        s.Window.Key("Return");
        s.WaitForStored(st => st.Text(partner + "_chatMessage0")?.Contains("Hello there", StringComparison.Ordinal) == true, "the message to be stored");
        s.Window.Key("Escape");

        // The menu, the settings window, a new name and Done.
        TabTo(s, "MenuButton");
        s.Window.Key("Return");
        TabTo(s, "SettingsItem");
        s.Window.Key("Return");
        TabTo(s, "NameField");
        s.Type("Robin Hood");
        TabTo(s, "CloseSettingsButton");
        s.Window.Key("Return");
        s.WaitForStored(st => st.Text("MyName") == "Robin Hood", "the new name to be stored");
        Assert.Equal(0, s.Close());
    }

    [SkippableTheory]
    [InlineData(100, 0)]
    [InlineData(150, 3)]
    [InlineData(200, 5)]
    public void At_each_text_size_every_screen_fits_the_window_across_and_every_stop_is_brought_into_it(int percent, int presses)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var s = AppSession.Start(display, ["--exit-after", "300"]);
        s.ShotShowing("Get started").Dispose();
        for (var i = 0; i < presses; i++)
        {
            s.Window.Key("equal", "ctrl");
        }
        s.WaitForStored(st => st.Integer("TextSizePercent") == (presses == 0 ? null : percent), $"the text size {percent} % to be kept");

        s.ShotWhere(v => v.Named("OkButton") is { } ok && ok.Height > (54 * percent / 100f) - 1, $"the welcome at {percent} %").Dispose();
        CheckScreen(s, "the welcome", percent);
        // The round may end on the welcome's privacy link, which Return would open.
        TabTo(s, "OkButton");
        s.Window.Key("Return");
        s.ShotShowing("Create your profile").Dispose();
        CheckScreen(s, "the registration", percent);
        Register(s, fromWelcome: false);
        s.ShotWhere(v => ShownId(v) != null, "a profile on the viewer").Dispose();
        CheckScreen(s, "the viewer", percent);
        s.Window.Key("i");
        s.ShotShowing("Write a message").Dispose();
        CheckScreen(s, "the details", percent);
        s.Window.Key("Escape");
        s.Window.Key("c");
        s.ShotWhere(v => v.Named("ChatField") != null, "the chat").Dispose();
        CheckScreen(s, "the chat", percent);
        s.Window.Key("Escape");
        s.ShotWhere(v => v.Named("ChatField") == null && v.Named("MenuButton") != null, "the viewer again").Dispose();
        TabTo(s, "ReportButton");
        s.Window.Key("Return");
        s.ShotShowing("Report this person?").Dispose();
        CheckScreen(s, "the report dialog", percent, within: "ReportConfirm");
        s.Window.Key("Escape");
        TabTo(s, "MenuButton");
        s.Window.Key("Return");
        TabTo(s, "SettingsItem");
        s.Window.Key("Return");
        s.ShotWhere(v => v.Named("CloseSettingsButton") != null, "the settings").Dispose();
        CheckScreen(s, "the settings", percent);
        Assert.Equal(0, s.Close());
    }

    private static readonly string[] Clipped = ["/PhotoStrip/", "/Photos/", "/PhotoFrame/"];

    // From the last description: everything the topmost window (or a part of it, a dialog) shows lies inside the window
    // across, no text of it is cut short, and nothing of it runs into anything else (a control or text laid on a
    // control lies inside it). Then Tab goes once round the window's stops: each is brought whole into the window.
    private static void CheckScreen(AppSession s, string screen, int percent, string? within = null)
    {
        if (percent == 200)
        {
            s.KeepAsScreen($"text-size-200-{screen.Replace("the ", "", StringComparison.Ordinal).Replace(' ', '-')}");
        }
        var window = WindowOf(s.View!.Items.Last(i => i.Interactable == true));
        var touch = 2 * percent / 100f;
        // What lies in a clipping view (the photo strips that scroll across, the details' photo grid, the card's photo that
        // covers its frame) is described unclipped, so it is left out.
        var shown = s.View.Items.Where(i => WindowOf(i) == window && (within == null || i.Path.Contains($"/{within}/", StringComparison.Ordinal)) && i.Width > 0 && i.Height > 0
            && (i.Kind != "Text" || !string.IsNullOrEmpty(i.Text)) && !Clipped.Any(c => i.Path.Contains(c, StringComparison.Ordinal))).ToList();
        // Every text is shown whole: a name that no longer fits beside the age or between the controls wraps instead.
        Assert.Empty(shown.Where(i => i.Whole == false).Select(i => $"{i.Name} '{i.Text}' is cut short or runs past its sides on {screen}"));
        foreach (var a in shown)
        {
            Assert.True(a.X >= -0.5 && a.X + a.Width <= 450.5, $"{a.Name} on {screen} lies at {a.X}..{a.X + a.Width}, outside the window across");
            foreach (var b in shown.Where(b => string.CompareOrdinal(a.Path, b.Path) < 0 && !a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal) && !b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal)))
            {
                var w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
                var h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
                var laidOn = (a.Kind != "Text" && Inside(b, a)) || (b.Kind != "Text" && Inside(a, b));
                // Boxes built to touch (a key's caption under its control) may share a line of two units.
                Assert.False(w > touch && h > touch && !laidOn, $"{a.Name} ({a.X},{a.Y} {a.Width}x{a.Height}) and {b.Name} ({b.X},{b.Y} {b.Width}x{b.Height}) overlap on {screen}");
            }
        }
        var stops = new List<string>();
        string? first = null;
        while (stops.Count < 40)
        {
            s.Window.Key("Tab");
            s.Shot().Dispose();
            var f = FocusedItem(s) ?? throw new Xunit.Sdk.XunitException($"Tab left {screen} with nothing focused after {string.Join(", ", stops)}");
            if (f.Path == first)
            {
                return;
            }
            first ??= f.Path;
            Assert.True(InView(f.X, f.Width, 450) && InView(f.Y, f.Height, 900), $"{f.Name} on {screen} lies at {f.X},{f.Y} {f.Width}x{f.Height}, outside the window");
            stops.Add(f.Name);
        }
    }

    private static bool Inside(ShownItem a, ShownItem b) => a.X >= b.X - 0.5 && a.Y >= b.Y - 0.5 && a.X + a.Width <= b.X + b.Width + 0.5 && a.Y + a.Height <= b.Y + b.Height + 0.5;

    private static bool InView(float start, float length, float window) =>
        length <= window ? start >= -0.5 && start + length <= window + 0.5 : start <= 0.5 && start + length >= window - 0.5;

    // The window a control belongs to: the screen under the content, or else its canvas.
    private static string WindowOf(ShownItem i)
    {
        var parts = i.Path.Split('/');
        return string.Join("/", parts.Take(parts.Length > 3 && parts[2] == "Screens" ? 4 : 2));
    }

    private static string? ShownId(AppSession s) => ShownId(s.View!);

    private static string? ShownId(ScreenView v) => v.Items.FirstOrDefault(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true)?.Text?["ID: ".Length..];
}
