/*
 * Builds the profile viewer, the first window that Build makes, as a tree of objects placed at
 * fixed coordinates on a layout 450 units wide. BuildViewerWindow runs the steps in an order they
 * depend on: buttons made by one step are kept in properties that later steps read. Each step also
 * hands its objects to Ui, which shows and fills them, and to Keys, which holds the buttons that
 * have keys. Clicks go to methods of Game, Ui and small components on the objects, while a few
 * buttons leave here without a handler. Screens, Ui and Game must be set before any of this runs.
 */
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The card leaves 16 on both sides of the 450 layout (16 + 418 + 16) and ends at 68 + 556 =
    /// 624. The strip is derived from these numbers, but the control row has its own fixed top, so
    /// a taller card needs that moved too.
    /// </summary>
    private const float CardX = 16;
    private const float CardY = 68;
    private const float CardWidth = 418;
    private const float CardHeight = 556;

    /// <summary>The viewer's main photo image, also the target of a tap that previews it.</summary>
    private Image MainPhoto { get; set; } = null!;

    /// <summary>The keys of the screens; the viewer's controls are handed to it as they are made.</summary>
    private ViewerKeys Keys { get; set; } = null!;

    /// <summary>
    /// The profile viewer, the main screen: a top bar with the chat and menu controls, the card with the main photo
    /// and the person's texts over a shade, the photo strip, and the back, dislike, like and next controls, each
    /// with its key shown beneath it. The pop-up menu and the report confirmation open over it.
    /// </summary>
    private void BuildViewerWindow()
    {
        // Window adds the Image, so the lookup on the next line cannot be null, and it leaves the
        // window hidden.
        var viewer = Window("GirlsViewerWindow");
        viewer.GetComponent<Image>()!.Color = ScenePictures.Paper;
        Ui.girlsViewerWindow = viewer;
        // Keys must exist before the build steps below, because they store their buttons in it as
        // they go.
        Keys = Screens.AddComponent<ViewerKeys>();
        Keys.screens = Screens;
        Keys.viewer = viewer;

        BuildTopBar(viewer);
        var card = BuildCard(viewer);
        BuildStrip(viewer);
        BuildControls(viewer);
        CaptionAt(viewer, "KeysHint", "Esc closes a window  ·  I details  ·  C chat  ·  M conversations", 0, 872, 450, 20, 12, ScenePictures.Muted, TextAlign.Center);
        BuildPopupMenu(viewer);
        BuildReportConfirm(viewer, card);
        // This has to come last: PersonControls is filled by BuildControls and ReportMenuItem by
        // BuildPopupMenu. The spread copies the five buttons into a new array, so a later change
        // to PersonControls would not reach Ui.
        Ui.personControls = [.. PersonControls, ReportMenuItem];
    }

    private void BuildTopBar(ScreenObject viewer)
    {
        Picture(viewer, "Logo", ScenePictures.Logo(34), 16, 16, 34, 34);
        CaptionAt(viewer, "Title", "Discover", 60, 14, 200, 38, 25, ScenePictures.Ink, TextAlign.Left, bold: true);

        // The null means that no click handler is bound here; the button is kept in a property so
        // that other build code can bind it. The chat button below works the same way.
        ConversationsButton = RoundButton(At(viewer, "ConversationsButton", 286, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.List, 44, ScenePictures.Ink), 0.6f, null);
        CaptionAt(viewer, "ConversationsKey", "M", 286, 54, 44, 14, 11, ScenePictures.Muted, TextAlign.Center);
        Keys.conversationsButton = ConversationsButton;
        Accessible.Named(ConversationsButton.Owner, "Conversations").Description = "Key: M";

        ChatButton = RoundButton(At(viewer, "ChatButton", 338, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.Chat, 44, ScenePictures.Ink), 0.62f, null);
        CaptionAt(viewer, "ChatKey", "C", 338, 54, 44, 14, 11, ScenePictures.Muted, TextAlign.Center);
        Keys.chatButton = ChatButton;
        Accessible.Named(ChatButton.Owner, "Chat").Description = "Key: C";

        // The same handler opens the menu here and closes it from the menu's own controls, so it
        // acts as a toggle. This button has no key, hence no caption and no entry in Keys.
        var menu = RoundButton(At(viewer, "MenuButton", 390, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.Menu, 44, ScenePictures.Ink), 0.6f, Ui.OpenHidePopupMenu);
        Accessible.Named(menu.Owner, "Menu");
    }

    private ScreenObject BuildCard(ScreenObject viewer)
    {
        var card = At(viewer, "Card", CardX, CardY, CardWidth, CardHeight);
        Panel(card, Color.FromHex("#ece6ea"), 22);
        // The placeholder spans 148 to 348 down the card, its centre 30 above the card's, which
        // leaves room for the notices that start at 358.
        var placeholder = Picture(card, "Placeholder", ScenePictures.PhotoPlaceholder(200, 200), CardWidth / 2 - 100, CardHeight / 2 - 130, 200, 200);

        // The photo covers the card and is clipped to it; a tap on it shows the whole photo.
        var frame = card.AddChild("PhotoFrame");
        frame.Rect.Stretch();
        // With both directions switched off the scroll view cannot be dragged and only does the
        // clipping.
        var clip = frame.AddComponent<ScrollView>();
        clip.Vertical = false;
        clip.Horizontal = false;
        var photo = frame.AddChild("MainPhoto");
        photo.Rect.Stretch();
        clip.Content = photo.Rect;
        MainPhoto = photo.AddComponent<Image>();
        // The placeholder is this component's backdrop, tying it to whether the photo has a
        // picture.
        photo.AddComponent<HideWithoutPicture>().backdrop = placeholder;
        // The photo keeps its proportions and grows until it covers the frame. A square photo
        // becomes 556 by 556 on the 418 wide card, so 69 is cut off at each side.
        photo.AddComponent<RatioFitter>().Mode = RatioFitMode.EnvelopeParent;
        photo.AddComponent<AspectRatioHelper>();
        var tap = photo.AddComponent<UserProfileItem>();
        tap.image = MainPhoto;
        photo.AddComponent<Button>().OnClick.AddListener(tap.ShowPreviewImage);
        Accessible.Named(photo, "Photo", AccessibleRole.Image).Description = "Shows the photo full size";

        // The corners are masks in the window's background colour laid over the photo, so they
        // must be added after it and must change along with that background. The numbers follow
        // ScenePictures.Corner: even is left, below 2 is top. Corner 2, for example, lands at x 0
        // and y 556 - 22 = 534. The size of 22 matches the radius of the card's panel.
        foreach (var (cornerName, corner) in new[] { ("CornerTL", 0), ("CornerTR", 1), ("CornerBL", 2), ("CornerBR", 3) })
        {
            var x = corner % 2 == 0 ? 0 : CardWidth - 22;
            var y = corner < 2 ? 0 : CardHeight - 22;
            Picture(card, cornerName, ScenePictures.Corner(22, ScenePictures.Paper, corner), x, y, 22, 22);
        }

        // The 200 by 100 gradient is pulled out to 418 by 210, which is why keeping its
        // proportions is switched off below.
        var shade = Picture(card, "Shade", ScenePictures.Shade(200, 100), 0, CardHeight - 210, CardWidth, 210);
        shade.PreserveAspect = false;
        // Down to the card's bottom however far the texts on it grow (a larger text size).
        shade.Owner.Rect.Stretch(0, CardHeight - 210, 0, 0);

        // The row ends at 20 + 330 = 350, just short of the details button at 418 - 66 = 352. The
        // two overlap in height, so a wider row would run under the button.
        var nameRow = At(card, "NameRow", 20, CardHeight - 128, 330, 42);
        var row = nameRow.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAlign.Left;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        // Where the room is short (a larger text size) the whole name is shown on lines of its own, the age and the
        // gender after it.
        row.WrapBelowWidth = nameRow.Rect.SizeDelta.X;
        var name = Caption(nameRow.AddChild("Name"), "", 30, Color.White, TextAlign.Left, bold: true);
        name.Wrap = false;
        // A name too long for the row as built ends in an ellipsis rather than running into the age.
        name.Overflow = TextOverflow.Ellipsis;
        var age = Caption(nameRow.AddChild("Age"), "", 30, Color.White.WithAlpha(0.92f));
        age.Wrap = false;
        var sexObject = nameRow.AddChild("SexIcon");
        // The icon gets a preferred size of 28 by 28 because the layout group arranges it beside
        // texts that are measured by their content.
        var sexLayout = sexObject.AddComponent<LayoutElement>();
        sexLayout.PreferredWidth = 28;
        sexLayout.PreferredHeight = 28;
        var sex = sexObject.AddComponent<Image>();
        sex.PreserveAspect = true;
        sex.RaycastTarget = false;
        sexObject.AddComponent<HideWithoutPicture>();

        var id = CaptionAt(card, "Id", "", 20, CardHeight - 80, 200, 22, 15, Color.White.WithAlpha(0.8f));
        var heart = Picture(card, "LikesHeart", ScenePictures.Heart(18, on: true), 20, CardHeight - 50, 18, 18);
        // The shade and the heart have fixed pictures and do not turn blank when the texts are
        // empty, so Ui gets their objects separately.
        Ui.personViews = [shade.Owner, heart.Owner];
        var likes = CaptionAt(card, "Likes", "", 44, CardHeight - 52, 120, 22, 15, Color.White);

        DetailsButton = RoundButton(At(card, "DetailsButton", CardWidth - 66, CardHeight - 100, 48, 48),
            ScenePictures.Disc(48, Color.White.WithAlpha(0.9f)), ScenePictures.Symbol(Glyph.Info, 48, ScenePictures.Ink), 0.6f, null);
        CaptionAt(card, "DetailsKey", "I", CardWidth - 66, CardHeight - 50, 48, 16, 12, Color.White.WithAlpha(0.85f), TextAlign.Center);
        Keys.detailsButton = DetailsButton;
        Accessible.Named(DetailsButton.Owner, "Details").Description = "Key: I";

        ReportButton = RoundButton(At(card, "ReportButton", CardWidth - 52, 14, 38, 38), ScenePictures.Disc(38, Color.Black.WithAlpha(0.28f)),
            ScenePictures.Symbol(Glyph.Flag, 38, Color.White), 0.6f, null);
        Accessible.Named(ReportButton.Owner, "Report");

        // The loading pill starts at 278 + 90 = 368 and shares the band under the placeholder with
        // both notices below. All three start hidden and are handed to Ui.
        var loading = At(card, "LoadingImage", CardWidth / 2 - 100, CardHeight / 2 + 90, 200, 38);
        var pill = loading.AddComponent<Image>();
        pill.Sprite = ScenePictures.Pill(200, 38, Color.White.WithAlpha(0.92f));
        pill.RaycastTarget = false;
        var caption = Caption(loading.AddChild("Caption"), "", 15, ScenePictures.Ink, TextAlign.Center);
        caption.Owner.Rect.Stretch();
        var anim = caption.Owner.AddComponent<LoadingAnim>();
        anim.texts = ["Loading photos", "Loading photos.", "Loading photos..", "Loading photos..."];
        anim.delta = 0.35f;
        loading.SetActive(false);
        Ui.loadingImage = loading;

        // The notices sit under the placeholder picture, never over it.
        var noticeTop = CardHeight / 2 + 80;
        var empty = At(card, "NobodyNotice", 40, noticeTop, CardWidth - 80, 80);
        Caption(empty, "Nobody new to show right now.\nCome back a little later.", 18, ScenePictures.Muted, TextAlign.Center);
        empty.SetActive(false);
        Ui.emptyCardNotice = empty;

        // The inner width is 418 - 48 = 370, so the retry button is centred at 185 - 70 = 115. Its
        // key caption starts at 108, 2 below the button's end at 62 + 44 = 106, and fits in the
        // height of 136.
        var failed = At(card, "LoadFailedNotice", 24, noticeTop, CardWidth - 48, 136);
        CaptionAt(failed, "Message", "The people could not be loaded.", 0, 0, CardWidth - 48, 28, 18, ScenePictures.Ink, TextAlign.Center, bold: true);
        CaptionAt(failed, "Advice", "Check your connection and try again.", 0, 28, CardWidth - 48, 24, 15, ScenePictures.Muted, TextAlign.Center);
        var retry = PillButton(At(failed, "RetryButton", (CardWidth - 48) / 2 - 70, 62, 140, 44), "Retry", ScenePictures.Rose, Color.White, Game.RetryLists);
        CaptionAt(failed, "RetryKey", "R", (CardWidth - 48) / 2 - 70, 108, 140, 16, 12, ScenePictures.Muted, TextAlign.Center);
        failed.SetActive(false);
        Ui.loadFailedNotice = failed;
        Keys.retryButton = retry;

        // Ui takes arrays here, and each gets the one view on this card. These assignments replace
        // the whole array, so code that adds further views must run after this step.
        Ui.mainVeiwImage = [MainPhoto];
        Ui.viewName = [name];
        Ui.viewAge = [age];
        Ui.viewIds = [id];
        Ui.viewLikes = [likes];
        Ui.viewSex = [sex];
        return card;
    }

    private void BuildStrip(ScreenObject viewer)
    {
        // The strip runs from 634 to 706, 26 above the control row at 732.
        var strip = At(viewer, "PhotoStrip", CardX, CardY + CardHeight + 10, CardWidth, 72);
        var scroll = strip.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = strip.AddChild("Tiles");
        // The content starts with no width and the size fitter widens it to suit its tiles, which
        // is what gives the strip something to scroll. The row leaves the tiles' own sizes alone,
        // so whoever adds a tile must size it. No tiles are made here; Ui receives the empty
        // container.
        content.Rect.Place(0, 0, 0, 72);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        Ui.contentViewInfo = content;
    }

    private void BuildControls(ScreenObject viewer)
    {
        const float y = 732;
        // Back is 52 high against 72 for the others, so the extra 10 puts all centres on one line:
        // 742 + 26 = 732 + 36 = 768.
        var back = Control(viewer, "BackButton", 52, 58, y + 10, ScenePictures.Symbol(Glyph.Back, 52, ScenePictures.Muted), "Back", "←", Game.PreviousImage);
        var dislike = Control(viewer, "DislikeButton", 72, 160, y, ScenePictures.Symbol(Glyph.Cross, 72, ScenePictures.DeepRose), "Nope", "D", Game.DeclineImage);

        // Like is assembled by hand instead of through Control, because its handler lives on a
        // component that must be on the object first and its heart is a separate image that can
        // change between two sprites. Position, face and hint repeat Control's arithmetic and
        // should be kept in step with it.
        var likeObject = At(viewer, "LikeButton", 290 - 36, y, 72, 72);
        var like = likeObject.AddComponent<LikeButton>();
        var likeButton = RoundButton(likeObject, ScenePictures.RingedDisc(72, Color.White, Color.FromHex("#f3dde4")), null, 0, like.PressLikeBtn);
        var heart = likeObject.AddChild("Heart");
        heart.Rect.Place(0.5f, 0.5f, 36, 36, 0, 1);
        like.imageLike = heart.AddComponent<Image>();
        like.imageLike.RaycastTarget = false;
        like.spriteOn = ScenePictures.Heart(36, on: true);
        like.spriteOff = ScenePictures.Heart(36, on: false);
        like.imageLike.Sprite = like.spriteOff;
        // The label is centred on the card, at 16 + 209 - 70 = 155, and sits 24 below the card's
        // top. It belongs to the viewer and not to the button, and stays hidden until the feedback
        // component uses it.
        var liked = At(viewer, "LikedLabel", CardX + CardWidth / 2 - 70, CardY + 24, 140, 44);
        liked.AddComponent<Image>().Sprite = ScenePictures.Pill(140, 44, ScenePictures.Rose);
        Caption(liked.AddChild("Label"), "Liked", 20, Color.White, TextAlign.Center, bold: true).Owner.Rect.Stretch();
        liked.SetActive(false);
        var feedback = likeObject.AddComponent<LikeFeedback>();
        feedback.heart = heart.Rect;
        feedback.label = liked;
        // Played is a second listener, added after PressLikeBtn was handed to RoundButton above.
        likeButton.OnClick.AddListener(feedback.Played);
        Accessible.Named(likeObject, "Like").Description = "Key: L";
        Hint(viewer, "LikeHint", 290, y + 76, "Like", "L");

        var next = Control(viewer, "NextButton", 72, 392, y, ScenePictures.Symbol(Glyph.Next, 72, ScenePictures.Mint), "Next", "→", Game.NextImage);

        Ui.backBtn = back;
        Ui.nextBtn = next;
        Keys.backButton = back;
        Keys.dislikeButton = dislike;
        Keys.likeButton = likeButton;
        Keys.nextButton = next;
        // The chat button comes from BuildTopBar and the details and report buttons from
        // BuildCard, so both must have run. Back and next are left out because they move between
        // people.
        PersonControls = [DetailsButton, ChatButton, likeButton, dislike, ReportButton];
    }

    /// <summary>The viewer's controls that act on the person on show (the menu's report entry joins them later).</summary>
    private Button[] PersonControls { get; set; } = [];

    /// <summary>
    /// Places a round button by its centre, so buttons of different sizes line up by one x: next,
    /// 72 wide at centre 392, starts at 356. Sizes from 64 up get the ringed face, smaller ones a
    /// plain disc. The hint object takes its name from the button's, as in BackButton and BackHint,
    /// and hangs 4 below the button's bottom edge.
    /// </summary>
    private static Button Control(ScreenObject viewer, string name, float size, float centreX, float top, Sprite symbol, string label, string key, Action onClick)
    {
        var o = At(viewer, name, centreX - size / 2, top, size, size);
        var face = size >= 64 ? ScenePictures.RingedDisc((int)size, Color.White, Color.FromHex("#f3dde4")) : ScenePictures.Disc((int)size, Color.White);
        var button = RoundButton(o, face, symbol, 0.62f, onClick);
        Accessible.Named(o, label).Description = $"Key: {key}";
        Hint(viewer, name.Replace("Button", "Hint", StringComparison.Ordinal), centreX, top + size + 4, label, key);
        return button;
    }

    /// <summary>
    /// Hints are 90 wide and the closest button centres are 102 apart, which leaves 12 between
    /// neighbours. Centres nearer than 90 would make them overlap.
    /// </summary>
    private static void Hint(ScreenObject viewer, string name, float centreX, float top, string label, string key)
    {
        var hint = At(viewer, name, centreX - 45, top, 90, 34);
        CaptionAt(hint, "Label", label, 0, 0, 90, 18, 13, ScenePictures.Ink, TextAlign.Center, bold: true);
        CaptionAt(hint, "Key", key, 0, 17, 90, 16, 12, ScenePictures.Muted, TextAlign.Center);
    }

    private void BuildPopupMenu(ScreenObject viewer)
    {
        var menu = viewer.AddChild("PopupMenu");
        menu.Rect.Stretch();
        // This full-window layer is added before the panel so that the panel lies above it. Its
        // clear panel gives taps outside the menu something to hit, and it is kept out of the
        // accessibility tree because it is only a way to close.
        var blocker = menu.AddChild("Outside");
        blocker.Rect.Stretch();
        Panel(blocker, Color.Clear);
        blocker.AddComponent<Button>().OnClick.AddListener(Ui.OpenHidePopupMenu);
        Accessible.Of(blocker).Ignored = true;
        var escape = menu.AddComponent<EscapeCloses>();
        escape.onEscape.AddListener(Ui.OpenHidePopupMenu);
        Accessible.Window(menu, "Menu");

        // The panel's right edge, 204 + 230 = 434, meets that of the menu button (390 + 44), and
        // its top is 6 below the button. The white list is inset by 1 with a radius smaller by 1,
        // so the darker panel shows as a thin border. Two rows of 46 with 4 above and below fill
        // the list's height of 100.
        var panel = At(menu, "Panel", 450 - 16 - 230, 62, 230, 102);
        Panel(panel, Color.FromHex("#e6dde3"), 16);
        var list = At(panel, "Items", 1, 1, 228, 100);
        Panel(list, Color.White, 15);
        // The row opens the settings and then toggles the menu, which closes it because the row
        // can only be pressed while the menu is open.
        var settings = MenuRow(At(list, "SettingsItem", 0, 4, 228, 46), Glyph.Gear, "Settings", ScenePictures.Ink, UI_Manager.OpenSettingsWindow);
        settings.OnClick.AddListener(Ui.OpenHidePopupMenu);
        // Only the closing of the menu is bound here; BuildReportConfirm adds the opening of the
        // confirmation to the same button, so it must run after this.
        ReportMenuItem = MenuRow(At(list, "ReportItem", 0, 50, 228, 46), Glyph.Flag, "Report this person", ScenePictures.DeepRose, Ui.OpenHidePopupMenu);
        menu.SetActive(false);
        Ui.popupMenuMainView = menu;
    }

    /// <summary>The menu's report entry; it opens the report confirmation.</summary>
    private Button ReportMenuItem { get; set; } = null!;

    private void BuildReportConfirm(ScreenObject viewer, ScreenObject card)
    {
        // A ban cannot be lifted, so reporting asks first.
        var (confirm, closer, dialog) = ConfirmDialog(viewer, "ReportConfirm", 320, 214);
        Picture(dialog, "Flag", ScenePictures.Symbol(Glyph.Flag, 40, ScenePictures.DeepRose), 160, 18, 40, 40);
        CaptionAt(dialog, "Question", "Report this person?", 20, 64, 320, 30, 20, ScenePictures.Ink, TextAlign.Center, bold: true);
        var body = CaptionAt(dialog, "Explanation", "You will not be shown this person again on this device.", 30, 96, 300, 44, 14, ScenePictures.Muted, TextAlign.Center);
        body.Overflow = TextOverflow.Overflow;
        PillButton(At(dialog, "CancelReportButton", 24, 152, 148, 44), "Cancel", Color.FromHex("#efe9ed"), ScenePictures.Ink, closer.Close);
        var report = PillButton(At(dialog, "ConfirmReportButton", 188, 152, 148, 44), "Report", ScenePictures.Rose, Color.White, Game.ReportUser);
        report.OnClick.AddListener(closer.Close);
        report.Owner.AddComponent<DefaultButton>();
        // The notice bar is looked up at the click because Build makes it only after this window.
        // Without a bar the report still goes through and just shows no notice.
        report.OnClick.AddListener(() => NoticeBar.Instance?.Show("Reported. You will not see this person again"));
        confirm.SetActive(false);

        // One opener on the confirmation serves both the menu entry and the card's button, so both
        // lead to the same question.
        var show = confirm.AddComponent<WindowOpener>();
        show.target = confirm;
        ReportMenuItem.OnClick.AddListener(show.Open);
        ReportButton.OnClick.AddListener(show.Open);
    }

    /// <summary>The card's report control; it opens the report confirmation.</summary>
    private Button ReportButton { get; set; } = null!;
}
