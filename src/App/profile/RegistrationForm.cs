using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The controller of the registration window: keeps Next disabled until the form passes its check, and on Next
/// creates the own profile with a random identifier, stores it and switches to the profile viewer.
/// </summary>
public sealed class RegistrationForm : Component
{
    /// <summary>The lowest identifier drawn for a new user.</summary>
    public const int FirstId = 1240582;

    /// <summary>The identifier drawn is below this.</summary>
    public const int IdLimit = 99999999;

    /// <summary>The path of the photo picked as the first avatar; empty until one is picked, never cleared.</summary>
    public static string myFirstAvatarPath = "";

    /// <summary>The name input.</summary>
    public InputField NameField = null!;

    /// <summary>The age input.</summary>
    public InputField AgeField = null!;

    /// <summary>The group of the gender toggles; the toggles are its object's descendants.</summary>
    public ToggleGroup toggleGroupSex = null!;

    /// <summary>The text shown by the about input.</summary>
    public Text aboutText = null!;

    /// <summary>The Next button; its press runs <see cref="EndRegistration"/>.</summary>
    public Button nextButton = null!;

    /// <summary>The caption of the button that picks the first photo.</summary>
    public Text? photoButtonCaption;

    /// <summary>Called once a first photo is shown: the photo button now offers to change it.</summary>
    public void FirstPhotoChosen()
    {
        if (photoButtonCaption != null)
        {
            photoButtonCaption.Content = "Change photo";
        }
    }

    /// <summary>When first enabled: Next starts disabled.</summary>
    protected override void Start() => nextButton.Interactable = false;

    /// <summary>Every frame while the window is shown: Next follows the form check.</summary>
    protected override void Update() => nextButton.Interactable = CheckReqieredFields();

    /// <summary>The form check: a name of two characters or more, an age of 18 or more, a gender toggle on.</summary>
    public bool CheckReqieredFields() =>
        ProfileFormCheck.Passes(NameField.Text, AgeField.Text, toggleGroupSex.AnyTogglesOn());

    /// <summary>
    /// The Next handler: creates the own profile (random ID, the typed fields, the first toggle on in scene order,
    /// the first avatar when one was picked), stores it, fills the settings window and the viewer, and opens the viewer.
    /// </summary>
    public void EndRegistration()
    {
        var settings = MySettings.Instance;
        if (settings == null)
        {
            Runtime.Log.Error("Registration cannot end: there is no own-profile holder in the scene.");
            return;
        }
        var profile = new UserProfile
        {
            ID = Runtime.Services.Random.Range(FirstId, IdLimit).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Name = NameField.Text,
            Age = ProfileFormCheck.ReadAge(AgeField.Text),
            Gender = SelectedGender(),
            About = aboutText.Content,
        };
        if (myFirstAvatarPath.Length > 0)
        {
            profile.AddPhotoPath(myFirstAvatarPath, isAvatar: false);
        }
        settings.myProfile = profile;
        settings.SaveProfileData(profile.ID, profile.Name, profile.Age, (int)profile.Gender, profile.About);
        UI_Manager.Instance?.UpdateAll();
        UI_Manager.OpenGirlsViewerWindow();
    }

    // The first toggle that is on in scene order, hidden ones included (the settings form asks the group instead).
    private Sex SelectedGender()
    {
        foreach (var toggle in toggleGroupSex.Owner.GetComponentsInChildren<Toggle>(includeHidden: true))
        {
            if (toggle.IsOn)
            {
                return MySettings.GenderByToggleName(toggle.Owner.Name);
            }
        }
        return Sex.All;
    }
}
