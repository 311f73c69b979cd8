/*
 * Builds a window 450 units wide with a gradient, a logo and a title, and leaves the caption's
 * wording to a LoadingAnim on the caption's own object.
 */
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>The loading screen shown while the people lists download: the logo and a cycling caption.</summary>
    private ScreenObject BuildLoadingScreen()
    {
        var loading = Window("LoadingScreen");
        var background = loading.GetComponent<Image>()!;
        background.Sprite = ScenePictures.Gradient(225, 450, Color.FromHex("#f0607f"), ScenePictures.DeepRose);
        // Centred by its numbers: 169 plus half of 112 is 225, the middle of the 450-wide layout.
        Picture(loading, "Logo", ScenePictures.LogoOnRose(112), 169, 300, 112, 112);
        CaptionAt(loading, "Title", "Discover", 0, 430, 450, 44, 34, Color.White, TextAlign.Center, bold: true);
        // Starts empty because its words come from the texts given to the animation below.
        var caption = CaptionAt(loading, "Caption", "", 0, 484, 450, 26, 17, Color.White.WithAlpha(0.9f), TextAlign.Center);
        var anim = caption.Owner.AddComponent<LoadingAnim>();
        anim.texts = ["Finding people near you", "Finding people near you.", "Finding people near you..", "Finding people near you..."];
        anim.delta = 0.4f;
        return loading;
    }
}
