using Dating.Platform;
using Dating.Platform.Accessibility;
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
        // In a narrow window the phone layout keeps its size, so no text falls under 11 px, and scrolls.
        root.AddComponent<Canvas>().KeepSizeBelowWidth = 400;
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
        BuildConversationsWindow();
        Ui.infoWindow = BuildInfoWindow();
        Ui.previewWindow = BuildPreviewWindow();
        Ui.registrationWindow = Window("RegistrationWindow");
        Ui.settingsWindow = Window("SettingsWindow");
        Ui.chatWindow = Window("ChatWindow");
        BuildPrivacyWindow(scene.Runtime);
        Ui.onboardingPanel = BuildOnboardingPanel();
        Ui.loadingScreen = BuildLoadingScreen();

        BuildCardViews();
        BuildRegistrationWindow();
        BuildSettingsWindow();
        BuildDataControls(Ui.settingsWindow);
        BuildChatWindow();
        BuildAds();
        BuildNoticeBar(content);
        ReflowWindows(Screens);

        content.SetParent(root);
        BuildBackdrop(scene);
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






    /// <summary>A full-screen window with a background, hidden at launch.</summary>
    private ScreenObject Window(string name)
    {
        var window = Screens.AddChild(name);
        window.Rect.Stretch();
        window.AddComponent<Image>();
        Accessible.Window(window);
        window.SetActive(false);
        return window;
    }
}
