using System.Numerics;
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
            var reflow = window.AddComponent<Reflow>();
            ReflowPanels(window, new Vector2(reflow.DesignedWidth, reflow.DesignedHeight));
        }
    }

    // The panels under an object built for a size, each built for the size it takes in it.
    private static void ReflowPanels(ScreenObject o, Vector2 built)
    {
        foreach (var child in o.Children)
        {
            if (child.GetComponent<LayoutGroup>() != null || child.GetComponent<ScrollView>() != null || child.GetComponent<Selectable>() != null)
            {
                continue;
            }
            var rect = child.Rect;
            var size = (rect.AnchorMax - rect.AnchorMin) * built + rect.SizeDelta;
            if (child.Children.Any(IsPlaced))
            {
                var reflow = child.AddComponent<Reflow>();
                reflow.DesignedWidth = size.X;
                reflow.DesignedHeight = size.Y;
            }
            ReflowPanels(child, size);
        }
    }

    // A child at a fixed size hanging from its parent's top-left corner.
    private static bool IsPlaced(ScreenObject o) => o.Rect.AnchorMin == Vector2.Zero && o.Rect.AnchorMax == Vector2.Zero;
}
