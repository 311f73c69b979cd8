using Dating.Platform;

namespace Dating.App;

/// <summary>
/// Gathers the layout rectangles of its object and of its shown descendants at creation. Nothing reads them, so it
/// changes no layout; it stays on the objects that carry it in the scene.
/// </summary>
public sealed class ContentSizeFitterAdvanced : Component
{
    private RectTransform? myTransform;
    private RectTransform[] myChildrenTransforms = [];

    /// <summary>The rectangles gathered at creation, own first, in scene order.</summary>
    internal IReadOnlyList<RectTransform> Gathered => myChildrenTransforms;

    /// <summary>The own rectangle gathered at creation.</summary>
    internal RectTransform? OwnTransform => myTransform;

    /// <summary>At creation: the own rectangle, and those of the own object and its shown descendants.</summary>
    protected override void Awake()
    {
        myTransform = Rect;
        var gathered = new List<RectTransform>();
        Gather(Owner, gathered);
        myChildrenTransforms = [.. gathered];
    }

    private static void Gather(ScreenObject o, List<RectTransform> into)
    {
        into.Add(o.Rect);
        foreach (var child in o.Children)
        {
            if (child.ActiveSelf)
            {
                Gather(child, into);
            }
        }
    }
}
