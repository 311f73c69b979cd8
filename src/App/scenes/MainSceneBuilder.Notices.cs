using System.Numerics;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The notice bar, over every window (it lies after the screens): a dark rounded bar above the viewer's controls
    /// with the message, wrapped to two lines where it needs them, and, for some notices, one control at its right.
    /// Where the room is short (a larger text size) it keeps to the window's width and grows up to hold its message.
    /// </summary>
    private static void BuildNoticeBar(ScreenObject content)
    {
        var bar = content.AddChild("NoticeBar");
        bar.Rect.AnchorMin = Vector2.Zero;
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(-32, 72);
        bar.Rect.AnchoredPosition = new Vector2(0, 700);
        var reflow = bar.AddComponent<Reflow>();
        (reflow.DesignedWidth, reflow.DesignedHeight) = (418, 72);
        bar.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Panel(bar, ScenePictures.Ink.WithAlpha(0.92f), 18);
        var message = CaptionAt(bar, "Message", "", 18, 6, 418 - 18 - 160, 60, 15, Color.White);
        message.Wrap = true;
        var action = PillButton(At(bar, "NoticeAction", 418 - 152, 17, 142, 38), "", Color.White, ScenePictures.Ink, null);
        var notice = bar.AddComponent<NoticeBar>();
        notice.bar = bar;
        notice.message = message;
        notice.action = action;
        notice.actionLabel = action.Owner.GetComponentInChildren<Text>()!;
        action.OnClick.AddListener(notice.Act);
        bar.SetActive(false);
    }
}
