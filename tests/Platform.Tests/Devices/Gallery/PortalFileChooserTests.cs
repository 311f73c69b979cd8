/*
 * Checks how PortalFileChooser turns the reply of a desktop portal on D-Bus into a ChooserOutcome.
 * The bus tests start a FakePortal, set its code, URI or error name before calling ChooseAsync,
 * and compare the outcome; they are skipped where dbus-daemon is not installed. The URI rules are
 * tested directly on LocalPath, which needs no bus.
 */
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class PortalFileChooserTests
{
    /// <summary>
    /// The title and folder come back in the assertions on the portal's recorded call, so a change
    /// here has to be made there too.
    /// </summary>
    private static readonly ChooserRequest Request = new("Select a PNG image", ImageFileType.Offered("image/png"), "/home/u/Pictures");

    /// <summary>
    /// Code 0 alone does not make a pick: with an https URI it still ends as Refused. In the first
    /// row %20 is decoded, so the path holds a real space.
    /// </summary>
    [SkippableTheory]
    [InlineData(0u, "file:///home/u/Pictures/my%20photo.png", ChooserResult.Picked, "/home/u/Pictures/my photo.png")]
    [InlineData(1u, null, ChooserResult.Cancelled, null)]
    [InlineData(2u, null, ChooserResult.Refused, null)]
    [InlineData(0u, "https://example.invalid/x.png", ChooserResult.Refused, null)]
    public async Task The_response_code_tells_a_pick_from_a_cancel_and_a_refusal(uint code, string? uri, ChooserResult expected, string? path)
    {
        Skip.IfNot(FakePortal.DaemonInstalled, "dbus-daemon is not installed");
        using var portal = await FakePortal.Start();
        portal.Code = code;
        portal.Uri = uri;

        var outcome = await new PortalFileChooser(portal.Address).ChooseAsync(Request, CancellationToken.None);

        // Assert.True is used for its message, which shows the outcome's detail when the result
        // differs.
        Assert.True(expected == outcome.Result, $"{outcome.Result}: {outcome.Detail}");
        Assert.Equal(path, outcome.Path);
        var (title, options) = Assert.Single(portal.Calls);
        Assert.Equal("Select a PNG image", title);
        Assert.False(options["multiple"].GetBool());
        var filters = options["filters"];
        // The first of the three filters joins the picture types, so JPEG is offered beside the
        // PNG that was asked for.
        Assert.Equal(3, filters.Count);
        var all = filters.GetItem(0);
        Assert.Equal("Pictures (PNG, JPEG)", all.GetItem(0).GetString());
        var rules = all.GetItem(1);
        // Item 1 of each rule is the MIME type.
        Assert.Equal(["image/png", "image/jpeg"], Enumerable.Range(0, rules.Count).Select(i => rules.GetItem(i).GetItem(1).GetString()));
        // The folder travels as bytes with a closing zero byte, not as a string.
        Assert.Equal("/home/u/Pictures\0"u8.ToArray(), options["current_folder"].GetArray<byte>());
    }

    [SkippableFact]
    public async Task A_response_from_another_peer_of_the_bus_is_not_taken_for_the_portals()
    {
        Skip.IfNot(FakePortal.DaemonInstalled, "dbus-daemon is not installed");
        using var portal = await FakePortal.Start();
        portal.Uri = "file:///home/u/Pictures/chosen.png";
        // A chooser that took a response without regard to its sender could return this path
        // instead of the chosen one.
        portal.ForgedUri = "file:///home/u/.ssh/id_ed25519";

        var outcome = await new PortalFileChooser(portal.Address).ChooseAsync(Request, CancellationToken.None);

        Assert.Equal(ChooserOutcome.Picked("/home/u/Pictures/chosen.png"), outcome);
    }

    /// <summary>
    /// Only the form with three slashes and an empty host gives a path; even localhost counts as a
    /// host. %00 would decode to a zero byte inside the path and gives null, as does a null URI.
    /// </summary>
    [Theory]
    [InlineData("file:///home/u/a%20b.png", "/home/u/a b.png")]
    [InlineData("file://host/share/x.png", null)]
    [InlineData("file://localhost/home/u/x.png", null)]
    [InlineData("file:relative/x.png", null)]
    [InlineData("file:///home/u/x%00.png", null)]
    [InlineData("https://example.invalid/x.png", null)]
    [InlineData(null, null)]
    public void Only_a_file_uri_without_a_host_and_with_an_absolute_path_is_a_local_path(string? uri, string? path) =>
        Assert.Equal(path, PortalFileChooser.LocalPath(uri));

    /// <summary>
    /// The difference matters to the picker: Unavailable lets the in-app gallery open instead,
    /// while NotAllowed comes from a portal that is there and said no.
    /// </summary>
    [SkippableTheory]
    [InlineData("org.freedesktop.portal.Error.NotAllowed", ChooserResult.Refused)]
    [InlineData("org.freedesktop.DBus.Error.UnknownMethod", ChooserResult.Unavailable)]
    public async Task An_error_reply_is_a_refusal_unless_it_says_there_is_no_chooser(string error, ChooserResult expected)
    {
        Skip.IfNot(FakePortal.DaemonInstalled, "dbus-daemon is not installed");
        using var portal = await FakePortal.Start();
        portal.ErrorName = error;

        var outcome = await new PortalFileChooser(portal.Address).ChooseAsync(Request, CancellationToken.None);

        Assert.True(expected == outcome.Result, $"{outcome.Result}: {outcome.Detail}");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_bus_without_a_portal_or_no_bus_at_all_is_unavailable(bool busRuns)
    {
        Skip.IfNot(FakePortal.DaemonInstalled, "dbus-daemon is not installed");
        // The daemon is started in both cases, but only the first connects to it. The other uses a
        // socket path that does not exist, and that failure too must come back as an outcome, not
        // an exception.
        using var bare = await FakePortal.Start(offerPortal: false);

        var address = busRuns ? bare.Address : "unix:path=/nonexistent/bus";
        var outcome = await new PortalFileChooser(address).ChooseAsync(Request, CancellationToken.None);

        Assert.True(outcome.Result == ChooserResult.Unavailable, $"{outcome.Result}: {outcome.Detail}");
    }
}
