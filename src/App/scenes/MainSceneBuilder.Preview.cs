/*
 * Builds the window that shows one photo large and leaves its picture component in
 * Ui.previewImage, where the rest of the app can reach it. The photo, the round button and Escape
 * share the one WindowCloser that Closable puts on the window.
 */
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>The preview window: one photo as large as the screen allows, on black; a tap or Escape closes it.</summary>
    private ScreenObject BuildPreviewWindow()
    {
        var preview = Window("PreviewWindow");
        preview.GetComponent<Image>()!.Color = Color.FromHex("#0e0b10");
        var closer = Closable(preview);
        var image = preview.AddChild("PreviewImage");
        // The 64 inset keeps the photo below the close button, which ends at 12 + 44 = 56; the 40
        // leaves a strip for the hint.
        image.Rect.Stretch(0, 64, 0, 40);
        Ui.previewImage = image.AddComponent<Image>();
        Ui.previewImage.PreserveAspect = true;
        image.AddComponent<HideWithoutPicture>();
        image.AddComponent<Button>().OnClick.AddListener(closer.Close);
        Accessible.Named(image, "Photo", AccessibleRole.Image).Description = "Closes the preview";
        var close = RoundButton(At(preview, "CloseButton", 390, 12, 44, 44), ScenePictures.Disc(44, Color.White.WithAlpha(0.16f)),
            ScenePictures.Symbol(Glyph.Cross, 44, Color.White), 0.55f, closer.Close);
        Accessible.Named(close.Owner, "Close").Description = "Key: Esc";
        CaptionAt(preview, "Hint", "Tap or press Esc to close", 0, 866, 450, 20, 13, Color.White.WithAlpha(0.6f), TextAlign.Center);
        return preview;
    }
}
