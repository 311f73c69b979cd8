using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// Lets every window, and every panel in it built at fixed places, reflow when the canvas is narrower than the
    /// layout (a narrow window, a larger text size). What a layout group, a scrolled view or a control arranges itself
    /// is left to it.
    /// </summary>
    private static void ReflowWindows(ScreenObject screens)
    {
        foreach (var window in screens.Children)
        {
            window.AddComponent<Reflow>();
            ReflowPanels(window);
        }
    }

    private static void ReflowPanels(ScreenObject o)
    {
        foreach (var child in o.Children)
        {
            if (child.GetComponent<LayoutGroup>() != null || child.GetComponent<ScrollView>() != null || child.GetComponent<Selectable>() != null)
            {
                continue;
            }
            var rect = child.Rect;
            if (rect.AnchorMin == rect.AnchorMax && child.Children.Any(IsPlaced))
            {
                var reflow = child.AddComponent<Reflow>();
                reflow.DesignedWidth = rect.SizeDelta.X;
                reflow.DesignedHeight = rect.SizeDelta.Y;
            }
            ReflowPanels(child);
        }
    }

    // A child at a fixed size hanging from its parent's top-left corner.
    private static bool IsPlaced(ScreenObject o) => o.Rect.AnchorMin == System.Numerics.Vector2.Zero && o.Rect.AnchorMax == System.Numerics.Vector2.Zero;
}
