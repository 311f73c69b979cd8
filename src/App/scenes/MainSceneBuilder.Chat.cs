using System.Numerics;
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;
using SkiaSharp;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    private const float ChatHeaderHeight = 72;
    private const float ChatInputHeight = 76;
    private static readonly Color ChatAccent = new(0.878f, 0.271f, 0.482f);
    private static readonly Color ChatBackground = new(0.969f, 0.902f, 0.925f);
    private static readonly Color ChatInk = new(0.17f, 0.14f, 0.19f);
    private static readonly Color ChatMuted = new(0.52f, 0.47f, 0.53f);

    /// <summary>
    /// The chat window: a header with a back control, the person's round photo and name and the menu control; the
    /// scrolled list of bubbles, newest at the bottom; the message input with its send button (Enter sends too); the
    /// pop-up menu; the bubble template. Also binds the viewer's chat control.
    /// </summary>
    partial void BuildChatWindow()
    {
        var chat = Ui.chatWindow;
        chat.GetComponent<Image>()!.Color = ChatBackground;
        var store = Ui.Owner.AddComponent<DatingChatController>();
        ChatButton.OnClick.AddListener(store.OpenChatWithCurrentUser);

        var closer = chat.AddComponent<WindowCloser>();
        closer.target = chat;
        BuildChatMessages(chat);
        BuildChatInput(chat, store);
        var menu = BuildChatHeader(chat, closer);
        var keys = chat.AddComponent<ChatWindowKeys>();
        keys.window = chat;
        keys.menu = menu;
        Ui.chatBubbleTemplate = BuildChatBubbleTemplate(chat);
    }

    private ScreenObject BuildChatHeader(ScreenObject chat, WindowCloser closer)
    {
        var header = chat.AddChild("ChatHeader");
        header.Rect.AnchorMin = Vector2.Zero;
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.Pivot = Vector2.Zero;
        header.Rect.SizeDelta = new Vector2(0, ChatHeaderHeight);
        header.AddComponent<Image>().Color = ChatAccent;

        // The header's parts hang from its corner, so that where the room is short (a larger text size) a name that no
        // longer fits between the controls goes onto lines of its own under them.
        var back = ChatIconButton(header, "ChatBackButton", "‹", 0, 44, ChatAccent, Color.White, closer.Close);
        back.Rect.Place(0, 0, 48, 48, 6, 12);
        Accessible.Named(back, "Back").Description = "Key: Esc";

        var avatar = header.AddChild("Avatar");
        avatar.Rect.Place(0, 0, 48, 48, 64, 12);
        var photo = avatar.AddComponent<Image>();
        var follow = avatar.AddComponent<ChatAvatar>();
        follow.source = Ui.mainVeiwImage.Length > 0 ? Ui.mainVeiwImage[0] : photo;
        follow.target = photo;
        follow.placeholder = Sprite.Whole(ScenePictures.PlaceholderPicture(96, 96, new Color(0.98f, 0.8f, 0.87f), Color.White));
        var ring = avatar.AddChild("Ring");
        ring.Rect.Stretch();
        ring.AddComponent<Image>().Sprite = Sprite.Whole(Ring(96, ChatAccent));

        var name = header.AddChild("Name");
        name.Rect.Place(0, 0, 270, 30, 126, 21);
        var title = name.AddComponent<Text>();
        title.FontSize = 21;
        title.Bold = true;
        title.Color = Color.White;
        title.Alignment = TextAlign.Left;
        title.Wrap = false;
        // A name too long for its place ends in an ellipsis rather than running under the menu control.
        title.Overflow = TextOverflow.Ellipsis;
        title.RichText = false;
        Ui.chatPartnerName = title;

        var menuButton = ChatIconButton(header, "ChatMenuButton", "⋮", 0, 26, ChatAccent, Color.White, Ui.OpenHidePopupMenuChat);
        menuButton.Rect.Place(0, 0, 48, 48, 396, 12);
        Accessible.Named(menuButton, "Menu");

        var menu = chat.AddChild("ChatPopupMenu");
        menu.Rect.Place(1, 0, 200, 112, -10, ChatHeaderHeight + 4);
        var panel = menu.AddComponent<Image>();
        panel.CornerRadius = 14;
        Accessible.Window(menu, "Chat menu");
        menu.SetActive(false);
        Ui.popupMenuAdvancedChat = menu;
        var profile = ChatMenuItem(menu, "ViewProfileButton", "View profile", 8);
        profile.OnClick.AddListener(Ui.OpenHidePopupMenuChat);
        // The details open over the chat, so closing them is the chat again.
        profile.OnClick.AddListener(Ui.OpenCurrentUserInfo);
        var close = ChatMenuItem(menu, "CloseChatButton", "Close chat", 58);
        close.OnClick.AddListener(Ui.OpenHidePopupMenuChat);
        close.OnClick.AddListener(closer.Close);
        return menu;
    }

    private void BuildChatMessages(ScreenObject chat)
    {
        var hint = chat.AddChild("EmptyHint");
        hint.Rect.Place(0.5f, 0.42f, 360, 120);
        var hintText = hint.AddComponent<Text>();
        hintText.Alignment = TextAlign.Center;
        hintText.Color = ChatMuted;
        hintText.FontSize = 17;
        hintText.RichText = false;
        Ui.chatEmptyHint = hintText;

        var view = chat.AddChild("Messages");
        view.Rect.Stretch(0, ChatHeaderHeight, 0, ChatInputHeight);
        // A clear background, so the wheel and drags anywhere over the list scroll it.
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var scroll = view.AddComponent<ScrollView>();

        var content = scroll.AddContent("ContentChat");
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8;
        list.Padding = new Padding(14, 14, 14, 14);
        list.ChildAlignment = TextAlign.BottomRight;
        // At least as tall as the view, so a short chat sits just above the input like the end of a long one.
        content.AddComponent<LayoutElement>().MinHeight = 900 - ChatHeaderHeight - ChatInputHeight;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Ui.contentChat = content;
    }

    private void BuildChatInput(ScreenObject chat, DatingChatController store)
    {
        var bar = chat.AddChild("InputBar");
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0, 1);
        bar.Rect.SizeDelta = new Vector2(0, ChatInputHeight);
        bar.AddComponent<Image>().Color = Color.White;

        var fieldObject = bar.AddChild("ChatField");
        fieldObject.Rect.Stretch(14, 14, 78, 14);
        var background = fieldObject.AddComponent<Image>();
        background.CornerRadius = 24;
        var field = fieldObject.AddComponent<InputField>();
        field.Placeholder = "Write a message…";
        field.FontSize = 17;
        field.TextColor = ChatInk;
        field.PlaceholderColor = ChatMuted;
        field.Padding = new Padding(18, 12, 18, 12);
        field.NormalColor = new Color(0.95f, 0.93f, 0.95f);
        field.HoverColor = new Color(0.93f, 0.9f, 0.93f);
        field.PressedColor = field.HoverColor;
        // Enter sends; Shift+Enter starts a new line.
        field.MultiLine = true;
        field.ShiftEnterBreaksLine = true;
        field.OnSubmit.AddListener(store.SubmitChatField);
        store.chatField = field;

        var send = ChatIconButton(bar, "ChatSendButton", "➤", 52, 24, ChatAccent, Color.White, store.SendChatMessage);
        Accessible.Named(send, "Send");
        send.Rect.AnchorMin = send.Rect.AnchorMax = new Vector2(1, 0.5f);
        send.Rect.AnchoredPosition = new Vector2(-38, 0);
        var button = send.GetComponent<Button>()!;
        // The click takes the focus from the input; it goes back so that the next message can be typed at once.
        button.OnClick.AddListener(field.ActivateInputField);
        button.Interactable = false;
        store.sendMessage = button;
    }

    private static ScreenObject BuildChatBubbleTemplate(ScreenObject chat)
    {
        // Kept outside the list, hidden, so that the list's children are only bubbles made from it.
        var templates = chat.AddChild("Templates");
        templates.SetActive(false);

        // A row across the list: the day line when the message starts a day, then the bubble kept to the right. The
        // left margin keeps long messages from spanning the whole window; shorter ones are as wide as their text.
        var item = templates.AddChild("ChatBubble");
        item.Rect.SizeDelta = new Vector2(300, 60);
        item.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var rows = item.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6;
        rows.ChildForceExpandWidth = true;

        var dayLine = item.AddChild("DayLine").AddComponent<Text>();
        dayLine.FontSize = 13;
        dayLine.Bold = true;
        dayLine.Color = ChatMuted;
        dayLine.Alignment = TextAlign.Center;
        dayLine.Wrap = false;
        dayLine.RichText = false;
        dayLine.Owner.SetActive(false);

        var row = item.AddChild("Row");
        var across = row.AddComponent<HorizontalLayoutGroup>();
        across.Padding = new Padding(58, 0, 0, 0);
        across.ChildAlignment = TextAlign.TopRight;
        across.ChildForceExpandWidth = false;

        var bubble = row.AddChild("Bubble");
        var look = bubble.AddComponent<Image>();
        look.CornerRadius = 18;
        look.Color = new Color(1, 0.85f, 0.9f);
        var stack = bubble.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(14, 10, 14, 8);
        stack.Spacing = 3;
        stack.ChildForceExpandWidth = true;

        var message = bubble.AddChild("Message").AddComponent<Text>();
        message.FontSize = 17;
        message.Color = ChatInk;
        message.Wrap = true;
        // Shown exactly as typed: markup in a message is text, not formatting.
        message.RichText = false;

        // The time at the right of the bubble's last row, then a small mark while the sending animation runs.
        var timeRow = bubble.AddChild("TimeRow");
        var line = timeRow.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 4;
        line.ChildAlignment = TextAlign.Right;
        line.ChildForceExpandWidth = false;
        // The mark's room takes its height from the row, which the time sets.
        line.ChildForceExpandHeight = true;
        var time = timeRow.AddChild("Time").AddComponent<Text>();
        time.FontSize = 12;
        time.Color = ChatMuted;
        time.Alignment = TextAlign.Right;
        time.Wrap = false;
        time.RichText = false;

        // The mark keeps its room whether it shows or not, so that the animation never moves a bubble.
        var markRoom = timeRow.AddChild("MarkRoom");
        var room = markRoom.AddComponent<LayoutElement>();
        room.PreferredWidth = 12;
        room.MinWidth = 12;
        // No height of its own: left unset, the room would ask for its rectangle's default height and stretch the row.
        room.PreferredHeight = 0;
        room.MinHeight = 0;
        var sending = markRoom.AddChild("Sending");
        sending.Rect.Stretch();
        var mark = sending.AddComponent<Text>();
        mark.Content = "✓";
        mark.FontSize = 12;
        mark.Color = ChatMuted;
        mark.Alignment = TextAlign.Right;
        mark.Wrap = false;
        sending.SetActive(false);

        var view = item.AddComponent<UI_ChatBubble>();
        view.chatMessage = message;
        view.timeField = time;
        view.sendAnim = sending;
        view.myBubble = look;
        view.dayLine = dayLine;
        return item;
    }

    private static ScreenObject ChatIconButton(ScreenObject parent, string name, string glyph, float size, float glyphSize, Color fill, Color ink, Action onClick)
    {
        var o = parent.AddChild(name);
        var side = size > 0 ? size : 48;
        o.Rect.Place(0.5f, 0.5f, side, side);
        var image = o.AddComponent<Image>();
        image.CornerRadius = side / 2;
        var button = o.AddComponent<Button>();
        // The button's tint is the fill: a shade darker under the pointer and pressed, pale when it cannot be used.
        button.NormalColor = fill;
        button.HoverColor = Shade(fill, 0.9f);
        button.PressedColor = Shade(fill, 0.78f);
        button.DisabledColor = new Color(0.93f, 0.8f, 0.86f);
        button.OnClick.AddListener(onClick);
        var label = o.AddChild("Label");
        label.Rect.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = glyph;
        text.FontSize = glyphSize;
        text.Color = ink;
        text.Alignment = TextAlign.Center;
        text.Wrap = false;
        return o;
    }

    private static Button ChatMenuItem(ScreenObject menu, string name, string caption, float top)
    {
        var o = menu.AddChild(name);
        o.Rect.AnchorMin = Vector2.Zero;
        o.Rect.AnchorMax = new Vector2(1, 0);
        o.Rect.Pivot = Vector2.Zero;
        o.Rect.SizeDelta = new Vector2(-16, 46);
        o.Rect.AnchoredPosition = new Vector2(8, top);
        var image = o.AddComponent<Image>();
        image.CornerRadius = 10;
        var button = o.AddComponent<Button>();
        var label = o.AddChild("Label");
        label.Rect.Stretch(14, 0, 8, 0);
        var text = label.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = 17;
        text.Color = ChatInk;
        text.Alignment = TextAlign.Left;
        return button;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>A square of the header's colour with a round hole: laid over a square photo it makes it round.</summary>
    private static Picture Ring(int size, Color around) => PictureMaker.Draw(size, size, c =>
    {
        c.Clear(new SKColor((byte)(around.R * 255), (byte)(around.G * 255), (byte)(around.B * 255), 255));
        using var hole = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(size / 2f, size / 2f, size / 2f - 1, hole);
    });
}
