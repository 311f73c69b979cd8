using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class PortalFileChooserTests
{
    private static readonly ChooserRequest Request = new("Select a PNG image", ImageFileType.Offered("image/png"), "/home/u/Pictures");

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

        Assert.True(expected == outcome.Result, $"{outcome.Result}: {outcome.Detail}");
        Assert.Equal(path, outcome.Path);
        var (title, options) = Assert.Single(portal.Calls);
        Assert.Equal("Select a PNG image", title);
        Assert.False(options["multiple"].GetBool());
        var filters = options["filters"];
        Assert.Equal(3, filters.Count);
        var all = filters.GetItem(0);
        Assert.Equal("Pictures (PNG, JPEG)", all.GetItem(0).GetString());
        var rules = all.GetItem(1);
        Assert.Equal(["image/png", "image/jpeg"], Enumerable.Range(0, rules.Count).Select(i => rules.GetItem(i).GetItem(1).GetString()));
        Assert.Equal("/home/u/Pictures\0"u8.ToArray(), options["current_folder"].GetArray<byte>());
    }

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
        using var bare = await FakePortal.Start(offerPortal: false);

        var address = busRuns ? bare.Address : "unix:path=/nonexistent/bus";
        var outcome = await new PortalFileChooser(address).ChooseAsync(Request, CancellationToken.None);

        Assert.True(outcome.Result == ChooserResult.Unavailable, $"{outcome.Result}: {outcome.Detail}");
    }
}
