namespace Dating.Platform.Ui;

/// <summary>Runs layout for a part of the tree at once, so code can read the new rectangles in the same frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle's object and its shown descendants now, inside its parent's last rectangle.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutPass.Rebuild(rect);
}
