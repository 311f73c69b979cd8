/*
 * Checks the picker that runs file choosers in order and brings their answers back to the frame
 * loop. StagedChooser hands out prepared outcomes and keeps the requests it was given, while
 * Answers collects what the picker calls back with. PickImage returns its permission at once, so a
 * test must step the host until the path, cancel or refusal arrives. The picker takes one pick at
 * a time, which IsPicking shows.
 */
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Testing;
using Dating.Tests.Fixtures;
using Xunit;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class DesktopGalleryPickerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly string pictures;

    public DesktopGalleryPickerTests()
    {
        pictures = Path.Combine(host.DataDirectory, "Pictures");
        // The folder has to exist, because the picker leaves a missing one out of its request.
        Directory.CreateDirectory(pictures);
    }

    public void Dispose() => host.Dispose();

    private DesktopGalleryPicker Picker(params IFileChooser[] choosers) =>
        new(host.Runtime, new GalleryPickerOptions { PicturesFolder = pictures }, choosers);

    /// <summary>
    /// Gathers the callbacks of a pick: a null in Paths is a cancel, while a refusal is counted
    /// apart and adds no path.
    /// </summary>
    private sealed class Answers
    {
        public List<string?> Paths { get; } = [];

        public int Refusals { get; set; }
    }

    private static GalleryPermission Pick(DesktopGalleryPicker picker, Answers answers, string mime = "image/png") =>
        picker.PickImage(answers.Paths.Add, "Select a PNG image", mime, 512, () => answers.Refusals++);

    [Fact]
    public void A_pick_is_granted_at_once_and_its_path_arrives_in_a_later_frame()
    {
        var chooser = new StagedChooser("fake", ChooserOutcome.Picked("/home/u/Pictures/me.png"));
        var picker = Picker(chooser);
        var answers = new Answers();

        Assert.Equal(GalleryPermission.Granted, Pick(picker, answers));
        host.RunUntil(() => answers.Paths.Count > 0, "the picked path");

        Assert.Equal(["/home/u/Pictures/me.png"], answers.Paths);
        var request = Assert.Single(chooser.Requests);
        Assert.Equal("Select a PNG image", request.Title);
        // Both picture types are offered whichever was asked for, with the requested one first.
        Assert.Equal(["image/png", "image/jpeg"], request.Types.Select(t => t.MimeType));
        Assert.Equal(pictures, request.StartFolder);
        Assert.False(picker.IsPicking);
    }

    [Fact]
    public void A_cancel_calls_back_with_no_path_and_a_refusal_calls_the_refusal_handler_only()
    {
        var chooser = new StagedChooser("fake", ChooserOutcome.Cancelled, new ChooserOutcome(ChooserResult.Refused, Detail: "policy"));
        var picker = Picker(chooser);
        var answers = new Answers();

        Pick(picker, answers);
        host.RunUntil(() => answers.Paths.Count > 0, "the cancel");
        Assert.Equal([null], answers.Paths);

        Pick(picker, answers);
        host.RunUntil(() => answers.Refusals > 0, "the refusal");
        // The one entry is still the null from the cancel, so the refusal did not also call the
        // path callback.
        Assert.Single(answers.Paths);
        Assert.Contains(host.Logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("policy", StringComparison.Ordinal));
        Assert.False(picker.IsPicking);
    }

    /// <summary>
    /// Unavailable moves the same pick on to the next chooser, and the picker remembers it. Over
    /// two picks the portal is therefore asked once and the dialog twice.
    /// </summary>
    [Fact]
    public void A_missing_chooser_hands_over_to_the_next_and_is_not_asked_again()
    {
        var portal = new StagedChooser("portal", new ChooserOutcome(ChooserResult.Unavailable, Detail: "no bus"));
        var dialog = new StagedChooser("dialog", ChooserOutcome.Picked("/a.png"), ChooserOutcome.Picked("/b.jpg"));
        var picker = Picker(portal, dialog);
        var answers = new Answers();

        Pick(picker, answers);
        host.RunUntil(() => answers.Paths.Count == 1, "the first pick");
        Pick(picker, answers, "image/jpeg");
        host.RunUntil(() => answers.Paths.Count == 2, "the second pick");

        Assert.Equal(["/a.png", "/b.jpg"], answers.Paths);
        Assert.Single(portal.Requests);
        Assert.Equal(2, dialog.Requests.Count);
        Assert.Equal(["image/jpeg", "image/png"], dialog.Requests[1].Types.Select(t => t.MimeType));
    }

    [Fact]
    public void A_second_pick_while_one_is_open_opens_no_second_chooser()
    {
        // With Held set, the chooser's answer stays pending until the test completes it, which
        // keeps the first pick open.
        var chooser = new StagedChooser("fake") { Held = new TaskCompletionSource<ChooserOutcome>() };
        var picker = Picker(chooser);
        var first = new Answers();
        var second = new Answers();

        Pick(picker, first);
        // The chooser runs off the frame loop and is held open, so no frame would bring news of it.
        Assert.True(SpinWait.SpinUntil(() => chooser.Requests.Count == 1, TimeSpan.FromSeconds(10)), "the chooser did not open");
        // The second call is told Granted like the first, although it opens nothing and its
        // callbacks are not called.
        Assert.Equal(GalleryPermission.Granted, Pick(picker, second));
        chooser.Held.SetResult(ChooserOutcome.Picked("/p.png"));
        host.RunUntil(() => first.Paths.Count == 1, "the first pick's answer");
        // Extra frames give a stray answer to the second pick time to arrive before its absence is
        // checked.
        host.Step(3);

        Assert.Single(chooser.Requests);
        Assert.Empty(second.Paths);
        Assert.False(picker.IsPicking);
    }

    /// <summary>
    /// No flag at all is accepted, and so is a name with a capital letter. An unknown name must
    /// leave no picker registered and give an error text, whereas success leaves that text empty.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("app", true)]
    [InlineData("Zenity", true)]
    [InlineData("finder", false)]
    public void The_picker_flag_names_a_chooser_or_is_refused(string? flag, bool known)
    {
        Assert.Equal(known, DesktopGalleryPicker.TryRegister(host.Runtime, flag, out var error));

        Assert.Equal(known, host.Services.Find<IGalleryPicker>() != null);
        Assert.Equal(known, error.Length == 0);
    }

    [Fact]
    public void A_pictures_folder_that_is_not_there_is_not_named_to_the_chooser()
    {
        var chooser = new StagedChooser("fake", ChooserOutcome.Cancelled);
        // This folder is never created, so the request must carry no start folder at all.
        var picker = new DesktopGalleryPicker(host.Runtime, new GalleryPickerOptions { PicturesFolder = Path.Combine(pictures, "missing") }, [chooser]);
        var answers = new Answers();

        Pick(picker, answers);
        host.RunUntil(() => answers.Paths.Count > 0, "the cancel");

        Assert.Null(Assert.Single(chooser.Requests).StartFolder);
    }
}
