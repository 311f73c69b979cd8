using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// Builds "MainScene": the canvas, the controllers (catalogue, own profile, screen manager), the profile viewer,
/// the details and preview windows, the loading screen and the onboarding panel, and the bare registration,
/// settings and chat windows whose content other partial files build in the hooks below. This is the only place
/// where control handlers are bound, always as method groups on components so that template copies rebind them.
/// Everything is built detached and attached to the scene at the end, so that every component is created (Awake)
/// only once the whole scene exists.
/// </summary>
public sealed partial class MainSceneBuilder(MainSceneSettings settings)
{
    /// <summary>The installation's settings (list URLs, request time limit, ad network address).</summary>
    public MainSceneSettings Settings { get; } = settings;

    /// <summary>The container of every window, full screen, while the scene is being built.</summary>
    private ScreenObject Screens { get; set; } = null!;

    /// <summary>The screen manager of the scene being built.</summary>
    private UI_Manager Ui { get; set; } = null!;

    /// <summary>The people catalogue of the scene being built.</summary>
    private GameController Game { get; set; } = null!;

    /// <summary>The own-profile holder of the scene being built.</summary>
    private MySettings Profile { get; set; } = null!;

    /// <summary>The viewer's chat control; the chat code binds it.</summary>
    private Button ChatButton { get; set; } = null!;

    /// <summary>The viewer's details control; the card code binds it.</summary>
    private Button DetailsButton { get; set; } = null!;

    /// <summary>Creates the scene's objects.</summary>
    public void Build(Scene scene)
    {
        var root = scene.CreateRoot("Canvas");
        root.AddComponent<Canvas>();
        var content = new ScreenObject("Content");
        content.Rect.Stretch();

        var controllers = content.AddChild("Controllers");
        Ui = controllers.AddComponent<UI_Manager>();
        Game = controllers.AddComponent<GameController>();
        Game.femaleUrl = Settings.FemaleUrl;
        Game.maleUrl = Settings.MaleUrl;
        Game.requestTimeLimit = Settings.RequestTimeLimitSeconds;
        Profile = controllers.AddComponent<MySettings>();

        Screens = content.AddChild("Screens");
        Screens.Rect.Stretch();
        BuildViewerWindow();
        Ui.infoWindow = BuildInfoWindow();
        Ui.previewWindow = BuildPreviewWindow();
        Ui.registrationWindow = Window("RegistrationWindow");
        Ui.settingsWindow = Window("SettingsWindow");
        Ui.chatWindow = Window("ChatWindow");
        Ui.onboardingPanel = BuildOnboardingPanel();
        Ui.loadingScreen = BuildLoadingScreen();

        BuildCardViews();
        BuildRegistrationWindow();
        BuildSettingsWindow();
        BuildChatWindow();
        BuildAds();

        content.SetParent(root);
    }

    /// <summary>The profile card's templates, pictures and extra views (card code).</summary>
    partial void BuildCardViews();

    /// <summary>The content of <see cref="UI_Manager.registrationWindow"/> (registration form code).</summary>
    partial void BuildRegistrationWindow();

    /// <summary>The content of <see cref="UI_Manager.settingsWindow"/> and the own album (settings form code).</summary>
    partial void BuildSettingsWindow();

    /// <summary>The content of <see cref="UI_Manager.chatWindow"/> and the chat control's binding (chat code).</summary>
    partial void BuildChatWindow();

    /// <summary>The ad objects (ad code).</summary>
    partial void BuildAds();

    private void BuildViewerWindow()
    {
        var viewer = Window("GirlsViewerWindow");
        Ui.girlsViewerWindow = viewer;

        var photo = viewer.AddChild("MainPhoto");
        photo.Rect.Place(0.5f, 0f, 430, 560, 0, 70);
        Ui.mainVeiwImage = [photo.AddComponent<Image>()];

        Ui.viewName = [Label(viewer, "Name", "", 0.05f, 0.72f, 260, 40)];
        Ui.viewAge = [Label(viewer, "Age", "", 0.65f, 0.72f, 80, 40)];
        Ui.viewIds = [Label(viewer, "Id", "", 0.05f, 0.77f, 260, 28)];
        Ui.viewLikes = [Label(viewer, "Likes", "", 0.65f, 0.77f, 120, 28)];
        var sex = viewer.AddChild("SexIcon");
        sex.Rect.Place(0.9f, 0.72f, 32, 32);
        Ui.viewSex = [sex.AddComponent<Image>()];

        var strip = viewer.AddChild("PhotoStrip");
        strip.Rect.Place(0.5f, 0.82f, 430, 60);
        Ui.contentViewInfo = strip;

        var loading = viewer.AddChild("LoadingImage");
        loading.Rect.Place(0.5f, 0.35f, 64, 64);
        loading.AddComponent<Image>();
        loading.SetActive(false);
        Ui.loadingImage = loading;

        Ui.backBtn = Button(viewer, "BackButton", "Back", 0.1f, 0.93f, Game.PreviousImage);
        Button(viewer, "DislikeButton", "Dislike", 0.3f, 0.93f, Game.DeclineImage);
        Ui.nextBtn = Button(viewer, "NextButton", "Next", 0.5f, 0.93f, Game.NextImage);

        var likeObject = viewer.AddChild("LikeButton");
        likeObject.Rect.Place(0.7f, 0.93f, 72, 56);
        var like = likeObject.AddComponent<LikeButton>();
        like.imageLike = likeObject.AddComponent<Image>();
        likeObject.AddComponent<Button>().OnClick.AddListener(like.PressLikeBtn);

        ChatButton = Button(viewer, "ChatButton", "Chat", 0.9f, 0.93f, null);
        DetailsButton = Button(viewer, "DetailsButton", "Details", 0.9f, 0.77f, null);

        var menu = viewer.AddChild("PopupMenu");
        menu.Rect.Place(1f, 0f, 200, 120, -10, 60);
        menu.AddComponent<Image>();
        menu.SetActive(false);
        Ui.popupMenuMainView = menu;
        Button(viewer, "MenuButton", "…", 0.92f, 0.03f, Ui.OpenHidePopupMenu);
        Button(menu, "SettingsButton", "Settings", 0.5f, 0.25f, UI_Manager.OpenSettingsWindow);

        // A ban cannot be lifted, so the report control first asks for confirmation.
        var confirm = viewer.AddChild("ReportConfirm");
        confirm.Rect.Place(0.5f, 0.5f, 360, 180);
        confirm.AddComponent<Image>();
        confirm.SetActive(false);
        Label(confirm, "Question", "Report this person? You will not see them again.", 0.5f, 0.3f, 320, 60);
        var closer = confirm.AddComponent<WindowCloser>();
        closer.target = confirm;
        var report = Button(confirm, "ConfirmReportButton", "Report", 0.3f, 0.8f, Game.ReportUser);
        report.OnClick.AddListener(closer.Close);
        Button(confirm, "CancelReportButton", "Cancel", 0.7f, 0.8f, closer.Close);
        var opener = Button(viewer, "ReportButton", "Report", 0.1f, 0.77f, null);
        var show = confirm.AddComponent<WindowOpener>();
        show.target = confirm;
        opener.OnClick.AddListener(show.Open);
    }

    private ScreenObject BuildInfoWindow()
    {
        var info = Window("InfoWindow");
        var strip = info.AddChild("PhotoStrip");
        strip.Rect.Place(0.5f, 0.5f, 430, 600);
        Ui.contentProfileInfo = strip;
        CloseButton(info);
        return info;
    }

    private ScreenObject BuildPreviewWindow()
    {
        var preview = Window("PreviewWindow");
        var image = preview.AddChild("PreviewImage");
        image.Rect.Stretch(0, 60, 0, 60);
        Ui.previewImage = image.AddComponent<Image>();
        Ui.previewImage.PreserveAspect = true;
        CloseButton(preview);
        return preview;
    }

    private ScreenObject BuildOnboardingPanel()
    {
        var panel = Window("OnboardingPanel");
        Label(panel, "Welcome", "Welcome! Tell us about yourself, then meet people near you.", 0.5f, 0.4f, 400, 120);
        var closer = panel.AddComponent<WindowCloser>();
        closer.target = panel;
        Button(panel, "OkButton", "OK", 0.5f, 0.7f, closer.Close);
        return panel;
    }

    private ScreenObject BuildLoadingScreen()
    {
        var loading = Window("LoadingScreen");
        Label(loading, "Caption", "Loading…", 0.5f, 0.5f, 400, 60);
        return loading;
    }

    /// <summary>A full-screen window with a background, hidden at launch.</summary>
    private ScreenObject Window(string name)
    {
        var window = Screens.AddChild(name);
        window.Rect.Stretch();
        window.AddComponent<Image>();
        window.SetActive(false);
        return window;
    }

    private void CloseButton(ScreenObject window)
    {
        var closer = window.AddComponent<WindowCloser>();
        closer.target = window;
        Button(window, "CloseButton", "Close", 0.9f, 0.03f, closer.Close);
    }

    private static Text Label(ScreenObject parent, string name, string content, float x, float y, float width, float height)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(x, y, width, height);
        var text = o.AddComponent<Text>();
        text.Content = content;
        return text;
    }

    private static Button Button(ScreenObject parent, string name, string label, float x, float y, Action? onClick)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(x, y, 80, 48);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        var text = o.AddChild("Label");
        text.Rect.Stretch();
        text.AddComponent<Text>().Content = label;
        return button;
    }
}
