using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop.Samples;

/// <summary>The sideways photo strip the samples share: a horizontally scrolling row sized by its tiles.</summary>
internal static class SamplePhotoStrip
{
    /// <summary>Makes the strip scroll sideways and returns the row its tiles go in.</summary>
    public static ScreenObject Row(ScreenObject strip)
    {
        var sideways = strip.AddComponent<ScrollView>();
        sideways.Vertical = false;
        sideways.Horizontal = true;
        var row = sideways.AddContent("Row");
        var line = row.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 6;
        line.Padding = Padding.All(6);
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return row;
    }
}
