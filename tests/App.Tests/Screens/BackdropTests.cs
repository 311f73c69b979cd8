/*
 * Checks the blurred copy of the card's photo that fills a window wider than the phone layout. Two
 * photos with opposite proportions are put on show in turn, so the size of the small backdrop
 * texture tells which photo it was made from. The backdrop is looked up before the lists arrive
 * and must stay hidden until a photo is there.
 */
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>Around the phone layout, a wide window shows the card's photo blurred.</summary>
public sealed class BackdropTests
{
    [Fact]
    public async Task TheBackdropFollowsTheCardsPhotoAndCoversAWideWindow()
    {
        await using var server = await PhotoServer.StartAsync();
        server.AddPhoto("a.png", 300, 400);
        server.AddPhoto("b.png", 400, 300);
        server.SetList("female", server.Person("w1", "female", "a.png"), server.Person("w2", "female", "b.png"));
        using var app = AppRun.Create().Registered(Sex.Male);
        app.Host.Runtime.Screen = new ScreenInfo(1200, 800, 1);
        var backdrop = app.Launch(server.FemaleUrl, server.MaleUrl).Find("BlurredPhoto");
        Assert.False(backdrop.ActiveInHierarchy, "a backdrop with no photo on show");
        app.UntilListsExamined();
        app.Host.Step();

        var image = backdrop.GetComponent<Image>()!;
        Assert.True(backdrop.ActiveInHierarchy, "no backdrop with a photo on show");
        // The copy keeps the photo's proportions with a longer side of 48: 300 x 400 gives 300 *
        // 48 / 400 = 36 wide.
        Assert.Equal((36, 48), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        // The blurred copy is drawn from the photo's pixels (one colour all over, 128, 127, 90).
        var centre = (24 * 36 + 18) * 4;
        // The offset is row 24, column 18 of a 36-pixel-wide texture: 24 * 36 + 18 = 882 pixels,
        // at four bytes each 3,528.
        Assert.Equal([128, 127, 90, 255], image.Sprite.Texture.Pixels!.AsSpan(centre, 4).ToArray().Select(b => (int)b));
        var canvas = backdrop.Parent!.GetComponent<Canvas>()!;
        // Canvas units times the scale factor are window pixels, so this compares with the 1200 x
        // 800 set above.
        Assert.True(canvas.Size.X * canvas.ScaleFactor >= 1200 && canvas.Size.Y * canvas.ScaleFactor >= 800, "the backdrop does not cover the window");
        Assert.False(image.RaycastTarget);

        app.Press(app.Ui.nextBtn);
        app.Host.Step();
        // The same Image component must now hold a texture made from the 400 x 300 photo.
        Assert.Equal((48, 36), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
    }
}
