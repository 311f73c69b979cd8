using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// A canvas under the app's own that covers the whole window, whatever its shape, with the card's main photo
    /// blurred and dimmed, so a wide window shows the photo at its sides rather than dark bands.
    /// </summary>
    private void BuildBackdrop(Scene scene)
    {
        var root = scene.CreateRoot("Backdrop");
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = -1;
        var photo = root.AddChild("BlurredPhoto");
        photo.Rect.Stretch();
        var image = photo.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = false;
        image.Color = new Color(0.55f, 0.55f, 0.58f);
        var fitter = photo.AddComponent<RatioFitter>();
        fitter.Mode = RatioFitMode.EnvelopeParent;
        photo.SetActive(false);
        var backdrop = root.AddComponent<BlurredBackdrop>();
        backdrop.source = MainPhoto;
        backdrop.image = image;
        backdrop.fitter = fitter;
    }
}
