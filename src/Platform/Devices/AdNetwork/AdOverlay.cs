using Dating.Platform.Ui;

namespace Dating.Platform.Devices;

/// <summary>
/// Draws the ads with the user-interface toolkit on a canvas of its own, above every other canvas and kept across
/// scene changes: a full-window layer (a dimmed backdrop that takes every click and key, Escape closing the ad; the creative, which opens the ad's
/// address on a click, and a close control at the top right) and the banners along the window's edges.
/// </summary>
public sealed class AdOverlay : IAdPresenter
{
    /// <summary>The sort order of the ad canvas: above anything the app builds.</summary>
    public const int CanvasOrder = 10_000;

    private readonly Runtime runtime;
    private readonly Dictionary<BannerAd, ScreenObject> banners = [];
    private ScreenObject? root;
    private ScreenObject? fullWindow;
    private Image? creative;
    private RatioFitter? creativeFit;
    private Button? creativeButton;
    private Button? closeButton;
    private Action? onClick;
    private Action? onClose;

    /// <summary>Creates the overlay of a runtime; its objects are made when the first ad is shown.</summary>
    public AdOverlay(Runtime runtime) => this.runtime = runtime;

    /// <summary>The full-window ad on show, if any.</summary>
    public AdObject? FullWindowAd { get; private set; }

    /// <summary>The close control of the full-window layer, once made.</summary>
    public Button? CloseControl => closeButton;

    /// <summary>The creative of the full-window layer (a click opens the ad), once made.</summary>
    public Button? CreativeControl => creativeButton;

    /// <summary>The objects of the banners on show.</summary>
    public IReadOnlyDictionary<BannerAd, ScreenObject> Banners => banners;

    /// <inheritdoc />
    public void ShowFullWindow(AdObject ad, Picture picture, Action onClick, Action onClose)
    {
        EnsureFullWindow();
        FullWindowAd = ad;
        this.onClick = onClick;
        this.onClose = onClose;
        creative!.Sprite = Sprite.Whole(picture);
        creativeFit!.Ratio = picture.Width / (float)Math.Max(1, picture.Height);
        fullWindow!.SetActive(true);
        fullWindow.SiblingIndex = int.MaxValue;
    }

    /// <inheritdoc />
    public void HideFullWindow(AdObject ad)
    {
        if (FullWindowAd != ad || fullWindow == null)
        {
            return;
        }
        FullWindowAd = null;
        onClick = null;
        onClose = null;
        fullWindow.SetActive(false);
        creative!.Sprite = null;
    }

    /// <inheritdoc />
    public void ShowBanner(BannerAd banner, Picture picture, BannerSize size, BannerEdge edge, Action onClick)
    {
        if (banners.ContainsKey(banner))
        {
            return;
        }
        var o = Root().AddChild("AdBanner");
        var y = edge == BannerEdge.Top ? 0f : 1f;
        o.Rect.Place(0.5f, y, size.Width, size.Height);
        o.AddComponent<Image>().Sprite = Sprite.Whole(picture);
        o.AddComponent<Button>().OnClick.AddListener(onClick);
        banners[banner] = o;
        // Full-window ads stay above banners.
        if (fullWindow != null)
        {
            fullWindow.SiblingIndex = int.MaxValue;
        }
    }

    /// <inheritdoc />
    public void HideBanner(BannerAd banner)
    {
        if (banners.Remove(banner, out var o))
        {
            o.Destroy();
        }
    }

    private ScreenObject Root()
    {
        if (root != null && !root.IsDestroyed)
        {
            return root;
        }
        root = new ScreenObject("AdOverlay");
        runtime.Scenes.KeepAcrossScenes(root);
        root.Rect.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        fullWindow = null;
        banners.Clear();
        return root;
    }

    private void EnsureFullWindow()
    {
        if (fullWindow != null && !fullWindow.IsDestroyed)
        {
            return;
        }
        fullWindow = Root().AddChild("AdFullWindow");
        fullWindow.Rect.Stretch();
        // The backdrop takes every click, so nothing under the ad reacts while it is up.
        fullWindow.AddComponent<Image>().Color = new Color(0, 0, 0, 0.85f);
        fullWindow.AddComponent<AdKeyGuard>().Close = () => onClose?.Invoke();

        // The creative keeps its proportions inside the area below the close control; only it opens the ad.
        var area = fullWindow.AddChild("AdArea");
        area.Rect.Stretch(0, 56, 0, 0);
        var picture = area.AddChild("AdCreative");
        picture.Rect.Stretch();
        creativeFit = picture.AddComponent<RatioFitter>();
        creativeFit.Mode = RatioFitMode.FitInParent;
        creative = picture.AddComponent<Image>();
        creative.PreserveAspect = true;
        creativeButton = picture.AddComponent<Button>();
        creativeButton.OnClick.AddListener(() => onClick?.Invoke());

        var close = fullWindow.AddChild("AdClose");
        close.Rect.Place(1, 0, 44, 44, -8, 8);
        var disc = close.AddComponent<Image>();
        disc.Color = new Color(1, 1, 1, 0.9f);
        disc.CornerRadius = 22;
        closeButton = close.AddComponent<Button>();
        closeButton.OnClick.AddListener(() => onClose?.Invoke());
        var cross = close.AddChild("Cross");
        cross.Rect.Stretch();
        var text = cross.AddComponent<Text>();
        text.Content = "×";
        text.FontSize = 24;
        text.Color = Color.Black;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        fullWindow.SetActive(false);
    }
}
