using System.Numerics;
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The conversations window, right above the viewer so that a chat or a profile opened from it lies over it: a
    /// header with a close control, and a list that scrolls of everyone written to (newest first) and everyone liked.
    /// Opened by the viewer's conversations control (key M).
    /// </summary>
    private void BuildConversationsWindow()
    {
        var window = Window("ConversationsWindow");
        window.GetComponent<Image>()!.Color = ScenePictures.Paper;
        var closer = Closable(window);
        var close = RoundButton(At(window, "CloseButton", 16, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.Cross, 44, ScenePictures.Ink), 0.55f, closer.Close);
        Accessible.Named(close.Owner, "Close").Description = "Key: Esc";
        // One line: where it no longer fits beside the close control (a larger text size) it goes under it, whole.
        CaptionAt(window, "Title", "Conversations", 70, 14, 310, 40, 20, ScenePictures.Ink, TextAlign.Center, bold: true).Wrap = false;
        CaptionAt(window, "EscKey", "Esc", 16, 56, 44, 14, 11, ScenePictures.Muted, TextAlign.Center);

        var view = window.AddChild("List");
        view.Rect.Stretch(0, 76, 0, 0);
        // A clear background, so the wheel anywhere over the list scrolls it.
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = scroll.AddContent("Rows");
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Padding = new Padding(16, 4, 16, 16);
        list.Spacing = 8;
        list.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var empty = CaptionAt(window, "EmptyHint", "No conversations yet.\nWrite to someone from their card, or like them, and they show here.", 40, 300, 370, 90, 16, ScenePictures.Muted, TextAlign.Center);
        empty.Overflow = TextOverflow.Overflow;

        var conversations = window.AddComponent<ConversationsWindow>();
        conversations.window = window;
        conversations.content = content;
        conversations.emptyHint = empty.Owner;
        conversations.placeholder = ScenePictures.PhotoPlaceholder(104, 104);
        conversations.rowTemplate = BuildConversationRowTemplate(window);
        ConversationsButton.OnClick.AddListener(conversations.Open);
    }

    private static ScreenObject BuildConversationRowTemplate(ScreenObject window)
    {
        var templates = window.AddChild("Templates");
        templates.SetActive(false);
        var item = templates.AddChild("ConversationRow");
        var stack = item.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 6;
        stack.ChildForceExpandWidth = true;
        var heading = Caption(item.AddChild("Heading"), "", 14, ScenePictures.Muted, TextAlign.Left, bold: true);
        heading.Owner.AddComponent<LayoutElement>().PreferredHeight = 24;

        const float width = 418;
        var card = item.AddChild("Card");
        // As wide as the list, whatever width it was built for, and at least as tall as built: where the room is short
        // (a larger text size) its parts reflow and it grows to hold them. The texts share the photo's band, so that
        // they are placed beside it or under it, never over it.
        var size = card.AddComponent<LayoutElement>();
        (size.MinWidth, size.PreferredWidth, size.MinHeight) = (0, 0, 76);
        var reflow = card.AddComponent<Reflow>();
        (reflow.DesignedWidth, reflow.DesignedHeight) = (width, 76);
        var face = Panel(card, Color.White, 18);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = face;
        button.HoverColor = new Color(0.96f, 0.93f, 0.95f);
        button.PressedColor = new Color(0.9f, 0.85f, 0.88f);
        var photo = Picture(card, "Photo", null, 12, 12, 52, 52);
        photo.PreserveAspect = false;
        photo.CornerRadius = 26;
        var title = CaptionAt(card, "Name", "", 78, 12, width - 78 - 120, 26, 17, ScenePictures.Ink, TextAlign.Left, bold: true);
        title.Wrap = false;
        var time = CaptionAt(card, "Time", "", width - 108, 10, 96, 28, 12, ScenePictures.Muted, TextAlign.Right);
        time.Wrap = false;
        var last = CaptionAt(card, "LastMessage", "", 78, 38, width - 78 - 16, 26, 14, ScenePictures.Muted);
        last.Wrap = false;
        // A preview: one line, however long the message.
        last.KeepsOneLine = true;
        last.RichText = false;
        title.RichText = false;

        var row = item.AddComponent<ConversationRow>();
        row.heading = heading;
        row.photo = photo;
        row.title = title;
        row.last = last;
        row.time = time;
        button.OnClick.AddListener(row.Choose);
        return item;
    }

    /// <summary>The viewer's conversations control; the conversations window binds it.</summary>
    private Button ConversationsButton { get; set; } = null!;
}
