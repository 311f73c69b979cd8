using Dating.Platform;
using Dating.Platform.Devices;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Opens the link under the user's click in a rich text: the link's identifier, unchanged, goes to the browser.
/// The object needs to catch the pointer (its text a raycast target). Each link is also a Tab stop that Space and
/// Enter open just as a click does.
/// </summary>
public sealed class OpenHyperlinks : TextLinks, IPointerClickHandler
{
    private Text? pRichText;
    private Canvas? pCanvas;
    private Camera? pCamera;

    /// <summary>Set in the scene for a link with a way of its own: run, with the link, when no browser could open it.</summary>
    public Action<string>? openFailed;

    /// <summary>At creation: the rich text, the nearest canvas and the camera it is seen through (none for an overlay).</summary>
    protected override void Awake()
    {
        base.Awake();
        pRichText = GetComponent<Text>();
        pCanvas = Owner.GetComponentInParent<Canvas>();
        pCamera = pCanvas == null || pCanvas.IsOverlay ? null : pCanvas.WorldCamera;
    }

    /// <summary>On a click: finds the link under the pointer's current position and opens it; elsewhere does nothing.</summary>
    public void OnPointerClick(PointerClick e)
    {
        if (pRichText == null)
        {
            return;
        }
        var index = pRichText.FindLink(Ui.PointerPosition(Runtime), pCamera);
        if (index == -1)
        {
            return;
        }
        OpenLink(index);
    }

    /// <summary>Hands the link's identifier, unchanged, to the browser (with the scene's fallback where one is set).</summary>
    public override void OpenLink(int index)
    {
        if (pRichText == null || index < 0 || index >= pRichText.Links.Count)
        {
            return;
        }
        var id = pRichText.Links[index].Id;
        if (openFailed is { } fallback)
        {
            Browser.Open(id, () => fallback(id));
        }
        else
        {
            Browser.Open(id);
        }
    }
}
