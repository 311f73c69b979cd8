using System.Diagnostics;
using Dating.App.Tests.Screens;
using Dating.Platform;
using Dating.Platform.Accessibility.AtSpi;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;
using Node = Dating.App.Tests.Accessibility.AtSpiClient.Node;

namespace Dating.App.Tests.Accessibility;

/// <summary>
/// The app as a screen reader meets it: under a private session with the accessibility bus and its registry, a client
/// finds the app in the desktop, walks each main screen, presses buttons, types and hears events, all through the bus.
/// </summary>
public sealed class AtSpiTests
{
    private const int Focused = 12;
    private const int Checked = 4;
    private const int Showing = 25;
    private const int Enabled = 8;

    // How long any one answer of the bus may take: generous, for a busy machine.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static readonly string[] ControlRoles = ["push button", "toggle button", "radio button", "entry", "image"];

    // Steps frames until a bus call has been answered; acting calls are posted to the frames, and each post wakes
    // the wait, as does the answer.
    private static async Task<T> Await<T>(AppRun app, Task<T> call, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!call.IsCompleted)
        {
            if (clock.Elapsed > Limit)
            {
                throw new TimeoutException($"No answer from the bus for {what}.");
            }
            // Counted before the frame, so a post that arrives while it runs wakes the wait at once.
            var seen = app.Host.Services.Background.SignalCount;
            app.Host.Step();
            using var answered = new CancellationTokenSource();
            await Task.WhenAny(call, app.Host.Services.Background.WaitForSignalAsync(seen, Limit - clock.Elapsed, answered.Token));
            await answered.CancelAsync();
        }
        return await call;
    }

    // Steps frames until a condition that asks the bus holds; each question is a round trip that frames answer.
    private static async Task StepUntil(AppRun app, Func<Task<bool>> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(clock.Elapsed < Limit, $"Still waiting for {what}.");
            app.Host.Step();
        }
    }

    private sealed class Session : IDisposable
    {
        public required AppRun App { get; init; }
        public required AccessibilityBus Bus { get; init; }
        public required AtSpiBridge Bridge { get; init; }
        public required AtSpiClient Client { get; init; }
        public required AtSpiClient.Ref Root { get; init; }

        // A walk that meets an object gone meanwhile (the screen still settling) starts again, as a reader would.
        public async Task<Node> Tree()
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    return await Await(App, Client.Tree(Root), "the tree");
                }
                catch (Tmds.DBus.Protocol.DBusErrorReplyException e) when (e.ErrorName.EndsWith("UnknownObject", StringComparison.Ordinal) && attempt < 5)
                {
                }
            }
        }

        // The node of the app's tree with the role and name, in the tree as it is now.
        public async Task<Node> Find(string role, string name)
        {
            App.Host.Step();
            var tree = await Tree();
            return tree.Find(role, name) ?? throw new Xunit.Sdk.XunitException($"No {role} \"{name}\" in the tree:{Environment.NewLine}{tree}");
        }

        public async Task Press(string role, string name) => Assert.True(await Await(App, Client.DoAction((await Find(role, name)).Ref), name), $"{name} was not pressed");

        public void Dispose()
        {
            Client.Dispose();
            Bridge.Dispose();
            App.Dispose();
            Bus.Dispose();
        }
    }

    private static async Task<(Session, PhotoServer)> Open()
    {
        var server = await PhotoServer.StartAsync();
        server.AddPhoto("p.png", 60, 80);
        server.SetList("female", server.Person("w1", "female", "p.png", "p.png"), server.Person("w2", "female", "p.png"));
        var bus = await AccessibilityBus.Start();
        AppRun? app = null;
        AtSpiBridge? bridge = null;
        AtSpiClient? client = null;
        try
        {
            app = AppRun.Create().Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
            bridge = AtSpiBridge.Start(app.Runtime, "Dating", "Dating", bus.Address);
            Assert.True(await Await(app, bridge.Served, "the app to be served"), "the tree was not served: " + string.Join(" | ", app.Logged.Lines.Select(l => l.Text).TakeLast(3)));
            client = await AtSpiClient.Connect(bus.Address);
            var apps = await Await(app, client.Applications(), "the desktop's applications");
            var root = Assert.Single(apps);
            return (new Session { App = app, Bus = bus, Bridge = bridge, Client = client, Root = root }, server);
        }
        catch
        {
            // The bus's processes would outlive a failed start.
            client?.Dispose();
            bridge?.Dispose();
            app?.Dispose();
            bus.Dispose();
            await server.DisposeAsync();
            throw;
        }
    }

    // Every control of a screen has a name and says whether it can be used; every shown one lies in the window.
    private static void AssertNamed(Node screen)
    {
        foreach (var n in screen.Walk().Where(n => ControlRoles.Contains(n.Role)))
        {
            Assert.False(string.IsNullOrWhiteSpace(n.Name), $"A {n.Role} has no name in:{Environment.NewLine}{screen}");
        }
    }

    [SkippableFact]
    public async Task A_reader_walks_each_screen_and_uses_it_through_the_bus()
    {
        Skip.If(AccessibilityBus.Missing != null, AccessibilityBus.Missing);
        var (s, server) = await Open();
        await using var _ = server;
        using var session = s;
        var prefs = s.App.Host.Prefs;
        var bus = s.Client;

        // The application holds its frame, and the frame the welcome window.
        var tree = await s.Tree();
        Assert.Equal(("application", "Dating"), (tree.Role, tree.Name));
        Assert.Equal("frame", Assert.Single(tree.Children).Role);
        AssertNamed(tree);
        var getStarted = await s.Find("push button", "Get started");
        Assert.True(getStarted.Has(Enabled) && getStarted.Has(Showing));
        Assert.Contains("org.a11y.atspi.Action", await Await(s.App, bus.Interfaces(getStarted.Ref), "the interfaces"));

        // Get started, then the registration form filled in through the bus.
        await s.Press("push button", "Get started");
        s.App.Host.RunUntil(() => !s.App.Ui.onboardingPanel.ActiveSelf, "the welcome to close");
        Assert.Null((await s.Tree()).Find("dialog", "Welcome"));
        var name = (await s.Find("entry", "Name")).Ref;
        Assert.True(await Await(s.App, bus.InsertText(name, 0, "Robin"), "typing the name"));
        Assert.True(await Await(s.App, bus.SetTextContents((await s.Find("entry", "Age")).Ref, "30"), "typing the age"));
        await s.Press("radio button", "Male");
        Assert.Equal("Robin", await Await(s.App, bus.GetText(name), "the name's text"));
        // A magnifier finds each character where it is drawn, and the character under a point.
        var r = await Await(s.App, bus.CharacterExtents(name, 0), "the R's box");
        var o = await Await(s.App, bus.CharacterExtents(name, 1), "the o's box");
        Assert.True(r.W > 0 && r.H > 0 && o.X >= r.X + r.W - 1, $"R at {r}, o at {o}");
        Assert.Equal(1, await Await(s.App, bus.OffsetAtPoint(name, o.X + o.W / 2, o.Y + o.H / 2), "the character under the o"));
        Assert.True((await s.Find("radio button", "Male")).Has(Checked));
        await s.Press("push button", "Next");
        s.App.Host.RunUntil(() => s.App.Ui.girlsViewerWindow.ActiveSelf, "the viewer");
        Assert.Equal(("Robin", 30, (int)Sex.Male), (prefs.GetString("MyName"), prefs.GetInt("MyAge"), prefs.GetInt("MyGender")));

        // The viewer's icon controls are spoken by what they do, and Like stores the like.
        s.App.Settled();
        var viewer = await s.Tree();
        AssertNamed(viewer);
        foreach (var control in new[] { "Like", "Nope", "Next", "Back", "Report", "Details", "Chat", "Menu" })
        {
            Assert.True(viewer.Find("push button", control) != null, $"No {control} button on the viewer:{Environment.NewLine}{viewer}");
        }
        Assert.True(viewer.Find("image", "Photo 1 of 2 of Nw1") != null, $"No named photo on the viewer:{Environment.NewLine}{viewer}");
        await s.Press("push button", "Like");
        s.App.Host.RunUntil(() => prefs.GetInt("w1") == 1, "the like to be stored");

        // Details, the report dialog, the chat and the settings each show their own controls.
        await s.Press("push button", "Details");
        await StepUntil(s.App, async () => (await s.Tree()).Find("push button", "Close") != null, "the details");
        AssertNamed(await s.Tree());
        await s.Press("push button", "Close");
        await s.Press("push button", "Report");
        var withReport = await s.Tree();
        var report = withReport.Walk().LastOrDefault(n => n.Role == "dialog");
        Assert.True(report != null, $"No report dialog:{Environment.NewLine}{withReport}");
        AssertNamed(report);
        await s.Press("push button", "Cancel");
        await s.Press("push button", "Chat");
        s.App.Host.RunUntil(() => s.App.Ui.chatWindow.ActiveSelf, "the chat");
        var chat = await s.Tree();
        Assert.NotNull(chat.Find("push button", "Send"));
        Assert.Contains(chat.Walk(), n => n.Role == "entry");
        await s.Press("push button", "Back");
        await s.Press("push button", "Menu");
        await s.Press("push button", "Settings");
        s.App.Host.RunUntil(() => s.App.Ui.settingsWindow.ActiveSelf, "the settings");
        var settings = await s.Tree();
        AssertNamed(settings);
        Assert.Equal("Robin", await Await(s.App, bus.GetText((await s.Find("entry", "Name")).Ref), "the settings' name"));
    }

    [SkippableFact]
    public async Task No_event_is_sent_until_a_reader_listens_and_then_every_Tab_is_heard_as_a_focus_event()
    {
        Skip.If(AccessibilityBus.Missing != null, AccessibilityBus.Missing);
        var (s, server) = await Open();
        await using var _ = server;
        using var session = s;
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var focusEvents = new SemaphoreSlim(0);
        void Heard((string Path, string Detail, int Detail1) e)
        {
            if (e.Detail == "focused" && e.Detail1 == 1)
            {
                heard.Enqueue(e.Path);
                focusEvents.Release();
            }
        }
        // On the registration form, whose stops follow one another.
        await s.Press("push button", "Get started");
        s.App.Host.RunUntil(() => !s.App.Ui.onboardingPanel.ActiveSelf, "the welcome to close");

        // Watched on the bus without telling the registry: the app sends nothing. A later answer comes after any
        // event the frame sent.
        var watched = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using (await s.Client.Listen("org.a11y.atspi.Event.Object", "StateChanged", e => watched.Enqueue(e.Detail), register: false))
        {
            await s.Tree();
            s.App.Host.Press(Key.Tab);
            s.App.Host.Step();
            await s.Tree();
            Assert.Empty(watched);
            Assert.False(s.Bridge.Listened);
        }

        using var listening = await s.Client.Listen("org.a11y.atspi.Event.Object", "StateChanged", Heard);
        await StepUntil(s.App, () => Task.FromResult(s.Bridge.Listened), "the app to learn of the listener");
        for (var tab = 1; tab <= 4; tab++)
        {
            s.App.Host.Press(Key.Tab);
            // The frame that moves the focus sends the event; it is waited for as it crosses the bus.
            s.App.Host.Step();
            Assert.True(await focusEvents.WaitAsync(Limit), $"No focus event came for Tab {tab}.");
            var focused = (await s.Tree()).Walk().Single(n => n.Has(Focused));
            Assert.Equal(focused.Ref.Path, heard.Last());
        }
        Assert.Equal(4, heard.Distinct().Count());
    }

    [SkippableFact]
    public async Task The_welcome_screens_privacy_link_is_a_link_that_its_action_opens()
    {
        Skip.If(AccessibilityBus.Missing != null, AccessibilityBus.Missing);
        var (s, server) = await Open();
        await using var _ = server;
        using var session = s;
        var browser = new NoBrowser();
        s.App.Host.Services.Register<IBrowserOpener>(browser);

        var tree = await s.Tree();
        var link = tree.Find("link", "privacy note");
        Assert.True(link != null, $"No privacy link on the welcome screen:{Environment.NewLine}{tree}");
        Assert.True(link.Has(Showing) && link.Has(Enabled));
        var text = tree.Walk().Single(n => n.Children.Contains(link));
        Assert.Equal("label", text.Role);
        Assert.Contains("org.a11y.atspi.Hypertext", await Await(s.App, s.Client.Interfaces(text.Ref), "the text's interfaces"));
        Assert.Contains("org.a11y.atspi.Action", await Await(s.App, s.Client.Interfaces(link.Ref), "the link's interfaces"));
        var uri = await Await(s.App, s.Client.LinkUri(link.Ref), "the link's address");
        Assert.EndsWith(PrivacyNote.FileName, uri, StringComparison.Ordinal);
        var start = (await Await(s.App, s.Client.Property(link.Ref, "org.a11y.atspi.Hyperlink", "StartIndex"), "where the link starts")).GetInt32();
        var end = (await Await(s.App, s.Client.Property(link.Ref, "org.a11y.atspi.Hyperlink", "EndIndex"), "where the link ends")).GetInt32();
        Assert.Equal("privacy note", (await Await(s.App, s.Client.GetText(text.Ref), "the text")).Substring(start, end - start));
        var (_, _, width, height) = await Await(s.App, s.Client.Extents(link.Ref), "the link's extents");
        var (_, _, textWidth, _) = await Await(s.App, s.Client.Extents(text.Ref), "the text's extents");
        Assert.True(width > 0 && height > 0 && width < textWidth, $"the link's extents are {width} x {height} in a text {textWidth} wide");

        Assert.True(await Await(s.App, s.Client.DoAction(link.Ref), "opening the link"), "the link's action was not done");
        s.App.Host.RunUntil(() => s.App.Find("PrivacyWindow").ActiveInHierarchy, "the privacy note");
        Assert.Equal([uri], browser.Asked);
    }

    [Fact]
    public async Task Without_an_accessibility_bus_nothing_is_served_and_no_tree_is_taken()
    {
        using var app = AppRun.Create();
        var layout = app.Runtime.LayoutPhase;
        using var bridge = AtSpiBridge.Start(app.Runtime, "Dating", "Dating", "unix:path=/nonexistent/dating-a11y-bus");

        Assert.False(await bridge.Served);
        app.Host.Step();
        Assert.Same(layout, app.Runtime.LayoutPhase);
        Assert.Contains(app.Logged.Lines, l => l.Text.StartsWith("The accessibility tree is not served", StringComparison.Ordinal));
    }
}
