using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Keeps a picture's shape when it fills a frame: sets the ratio fitter on the same object to the picture's
/// width-to-height ratio.
/// </summary>
public sealed class AspectRatioHelper : Component
{
    private Image? myImage;
    private RatioFitter? arFitter;

    /// <summary>At creation: takes the image and the fitter of its own object.</summary>
    protected override void Awake()
    {
        myImage = GetComponent<Image>();
        arFitter = GetComponent<RatioFitter>();
    }

    /// <summary>
    /// Sizes the frame to cover its parent with the ratio of the picture the image shows. An image without a picture
    /// is a set-up fault of the scene; it is logged and the frame is left as it is.
    /// </summary>
    public void Refresh()
    {
        myImage ??= GetComponent<Image>();
        arFitter ??= GetComponent<RatioFitter>();
        var picture = myImage?.Sprite?.Texture;
        if (arFitter == null || picture == null)
        {
            Runtime.Log.Error($"The frame '{Owner.Name}' cannot follow its picture: it has no fitter or shows no picture.");
            return;
        }
        arFitter.Mode = RatioFitMode.EnvelopeParent;
        arFitter.Ratio = (float)picture.Width / (float)picture.Height;
    }

    /// <summary>Sets the fitter's ratio to a picture's size in pixels; the fitter's mode stays.</summary>
    public void Refresh(int _width, int _height)
    {
        arFitter ??= GetComponent<RatioFitter>();
        if (arFitter == null)
        {
            return;
        }
        arFitter.Ratio = (float)_width / (float)_height;
    }
}
