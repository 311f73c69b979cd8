using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>
/// The real window used with the keyboard alone (not one pointer event): registration, browsing, like, report, chat
/// and the profile's settings; and each main screen at 100, 150 and 200 % text size, where every control Tab reaches
/// is brought into the window and no two controls of the window overlap.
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
    public void At_each_text_size_every_stop_is_brought_into_the_window_and_no_controls_overlap(int percent, int presses)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var s = AppSession.Start(display, ["--exit-after", "300"]);
        s.ShotShowing("Get started").Dispose();
        for (var i = 0; i < presses; i++)
        {
            s.Window.Key("equal", "ctrl");
        }
        s.WaitForStored(st => st.Integer("TextSizePercent") == (presses == 0 ? null : percent), $"the text size {percent} % to be kept");

        CheckScreen(s, "OkButton", "the welcome");
        s.Window.Key("Return");
        s.ShotShowing("Create your profile").Dispose();
        CheckScreen(s, "NameField", "the registration");
        Register(s, fromWelcome: false);
        s.ShotWhere(v => ShownId(v) != null, "a profile on the viewer").Dispose();
        CheckScreen(s, "LikeButton", "the viewer");
        s.Window.Key("c");
        s.ShotWhere(v => v.Named("ChatField") != null, "the chat").Dispose();
        CheckScreen(s, "ChatField", "the chat");
        Assert.Equal(0, s.Close());
    }

    // Tabs once round the topmost window from a stop: each focused control lies whole in the window (one wider than
    // the window fills its width), and no two of that window's controls collide.
    private static void CheckScreen(AppSession s, string start, string screen)
    {
        var first = TabTo(s, start);
        var window = WindowOf(first);
        var stops = new List<string>();
        var f = first;
        do
        {
            Assert.True(InView(f.X, f.Width, 450) && InView(f.Y, f.Height, 900), $"{f.Name} on {screen} lies at {f.X},{f.Y} {f.Width}x{f.Height}, outside the window");
            stops.Add(f.Name);
            var controls = s.View!.Items.Where(i => i.Kind != "Text" && i.Interactable == true && WindowOf(i) == window).ToList();
            foreach (var a in controls)
            {
                foreach (var b in controls.Where(b => string.CompareOrdinal(a.Path, b.Path) < 0 && !a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal) && !b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal)))
                {
                    var w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
                    var h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
                    // A control laid on another (an icon button on the photo) lies inside it; a collision does not.
                    Assert.False(w > 1 && h > 1 && !Inside(a, b) && !Inside(b, a), $"{a.Name} and {b.Name} overlap on {screen}");
                }
            }
            s.Window.Key("Tab");
            s.Shot().Dispose();
            f = FocusedItem(s) ?? throw new Xunit.Sdk.XunitException($"Tab left {screen} with nothing focused after {string.Join(", ", stops)}");
        }
        while (f.Path != first.Path && stops.Count < 40);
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
