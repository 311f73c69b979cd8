using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The screen manager: knows every window, panel and view of the main scene and switches them. Every field but
/// <see cref="instance"/> is set by the scene builder. The drawing operations live beside it in partial files: the
/// profile card (UI_Manager.Card.cs), the own fields and album (UI_Manager.MyFields.cs, UI_Manager.Album.cs) and the
/// chat view (UI_Manager.Chat.cs).
/// </summary>
public sealed partial class UI_Manager : Component
{
    /// <summary>The registered instance (set by <see cref="Instance"/>).</summary>
    public static UI_Manager? instance;

    /// <summary>The loading screen shown while the people lists download.</summary>
    public ScreenObject loadingScreen = null!;

    /// <summary>The photo-loading indicator of the profile card.</summary>
    public ScreenObject loadingImage = null!;

    /// <summary>The registration window.</summary>
    public ScreenObject registrationWindow = null!;

    /// <summary>The settings window.</summary>
    public ScreenObject settingsWindow = null!;

    /// <summary>The window that shows one photo large.</summary>
    public ScreenObject previewWindow = null!;

    /// <summary>The profile viewer window, the app's main screen.</summary>
    public ScreenObject girlsViewerWindow = null!;

    /// <summary>The details window of the profile on show.</summary>
    public ScreenObject infoWindow = null!;

    /// <summary>The chat window.</summary>
    public ScreenObject chatWindow = null!;

    /// <summary>The onboarding panel shown to a new user.</summary>
    public ScreenObject onboardingPanel = null!;

    /// <summary>Item template: a photo tile of a listed person.</summary>
    public ScreenObject fakeProfileItemTemplate = null!;

    /// <summary>Item template: a photo tile of the own album.</summary>
    public ScreenObject myUserProfileItemTemplate = null!;

    /// <summary>Item template: a chat bubble.</summary>
    public ScreenObject chatBubbleTemplate = null!;

    /// <summary>The viewer's next button.</summary>
    public Button nextBtn = null!;

    /// <summary>The viewer's back button.</summary>
    public Button backBtn = null!;

    /// <summary>The own ID in the settings window.</summary>
    public Text myIdText = null!;

    /// <summary>The own name in the settings window.</summary>
    public InputField myName = null!;

    /// <summary>The own age in the settings window.</summary>
    public InputField myAge = null!;

    /// <summary>Own gender toggle: female.</summary>
    public Toggle mySexFemale = null!;

    /// <summary>Own gender toggle: male.</summary>
    public Toggle mySexMale = null!;

    /// <summary>The group of the own gender toggles.</summary>
    public ToggleGroup mygenderGroupToggles = null!;

    /// <summary>The own "about" text.</summary>
    public InputField myAbout = null!;

    /// <summary>The own avatar in the settings window.</summary>
    public Image myAvatar = null!;

    /// <summary>The avatar on the registration form.</summary>
    public Image myAvatarRegistrationField = null!;

    /// <summary>The container of the own photo strip.</summary>
    public ScreenObject myContentViewInfo = null!;

    /// <summary>Every text of the card that shows the ID.</summary>
    public Text[] viewIds = [];

    /// <summary>Every text that shows the like count.</summary>
    public Text[] viewLikes = [];

    /// <summary>Every text that shows the name.</summary>
    public Text[] viewName = [];

    /// <summary>Every text that shows the age.</summary>
    public Text[] viewAge = [];

    /// <summary>Every gender icon.</summary>
    public Image[] viewSex = [];

    /// <summary>Every image that shows the main photo.</summary>
    public Image[] mainVeiwImage = [];

    /// <summary>The image of the preview window.</summary>
    public Image previewImage = null!;

    /// <summary>The container of the details window's photo strip.</summary>
    public ScreenObject contentProfileInfo = null!;

    /// <summary>The container of the viewer card's photo strip.</summary>
    public ScreenObject contentViewInfo = null!;

    /// <summary>The container of the chat window's bubbles.</summary>
    public ScreenObject contentChat = null!;

    /// <summary>Avatar placeholder for a male own profile.</summary>
    public Sprite? standardAvatarMale;

    /// <summary>Avatar placeholder for a female own profile.</summary>
    public Sprite? standardAvatarFemale;

    /// <summary>Gender icon for male.</summary>
    public Sprite? sexMaleSprite;

    /// <summary>Gender icon for female.</summary>
    public Sprite? sexFemaleSprite;

    /// <summary>The pop-up menu of the viewer window.</summary>
    public ScreenObject popupMenuMainView = null!;

    /// <summary>The pop-up menu of the chat window.</summary>
    public ScreenObject popupMenuAdvancedChat = null!;

    /// <summary>
    /// The registered instance; when none is registered (or it was destroyed, or belongs to an earlier runtime) the
    /// loaded scenes are searched and the one found is registered. Null when there is none.
    /// </summary>
    public static UI_Manager? Instance => SceneInstance.Find(ref instance);

    /// <summary>
    /// Redraws the own-profile fields and, for a registered user (a non-empty "MyID"), puts the person under the
    /// cursor of the opposite gender on show.
    /// </summary>
    public void UpdateAll()
    {
        RedrawMyFields();
        if (Runtime.Services.Prefs.GetString("MyID", "").Length == 0)
        {
            return;
        }
        var own = MySettings.Instance?.myProfile;
        if (own == null)
        {
            Runtime.Log.Error("A user is registered but no own profile is loaded; nobody is put on show.");
            return;
        }
        UpdateViewByFakeData(GameController.GetFakeUserData(UserProfile.GetOppositeGender(own.Gender), 0));
    }

    /// <summary>Where the own-profile fields are redrawn; implemented beside UpdateMyFields.</summary>
    partial void RedrawMyFields();

    /// <summary>Shows the registration window.</summary>
    public static void OpenRegistrationWindow() => Show(Instance?.registrationWindow);

    /// <summary>Shows the onboarding panel.</summary>
    public static void OpenOnboarding() => Show(Instance?.onboardingPanel);

    /// <summary>Hides the registration window, then shows the profile viewer.</summary>
    public static void OpenGirlsViewerWindow()
    {
        var ui = Instance;
        ui?.registrationWindow?.SetActive(false);
        Show(ui?.girlsViewerWindow);
    }

    /// <summary>Shows the settings window.</summary>
    public static void OpenSettingsWindow() => Show(Instance?.settingsWindow);

    /// <summary>Shows the chat window.</summary>
    public static void OpenChatWindow() => Show(Instance?.chatWindow);

    /// <summary>Shows the preview window.</summary>
    public static void OpenPreviewWindow() => Show(Instance?.previewWindow);

    /// <summary>Shows the picture of the given image (the same sprite, not a copy) in the preview window.</summary>
    public static void PreviewImage(Image image)
    {
        var ui = Instance;
        if (ui?.previewImage != null)
        {
            ui.previewImage.Sprite = image?.Sprite;
        }
        OpenPreviewWindow();
    }

    /// <summary>Toggles the viewer's pop-up menu by its own shown flag.</summary>
    public void OpenHidePopupMenu() => popupMenuMainView?.SetActive(!popupMenuMainView.ActiveSelf);

    /// <summary>Toggles the chat window's pop-up menu by its own shown flag.</summary>
    public void OpenHidePopupMenuChat() => popupMenuAdvancedChat?.SetActive(!popupMenuAdvancedChat.ActiveSelf);

    /// <summary>Makes the next and then the back button not interactable.</summary>
    public static void DisableFlipPages()
    {
        var ui = Instance;
        SetInteractable(ui?.nextBtn, false);
        SetInteractable(ui?.backBtn, false);
    }

    /// <summary>Makes the back and then the next button interactable.</summary>
    public static void EnableFlipPages()
    {
        var ui = Instance;
        SetInteractable(ui?.backBtn, true);
        SetInteractable(ui?.nextBtn, true);
    }

    private static void Show(ScreenObject? window) => window?.SetActive(true);

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null)
        {
            button.Interactable = value;
        }
    }
}
