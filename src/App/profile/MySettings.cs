using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The holder of the user's own profile and its storage in the preferences store. At creation it decides whether
/// the user still has to register (registration window and onboarding) or is registered (profile loaded, viewer open).
/// </summary>
public sealed partial class MySettings : Component
{
    private const string PhotoKey = "UserImage";

    /// <summary>The registered instance.</summary>
    public static MySettings? instance;

    /// <summary>The own profile; null until loaded at start-up or created by the registration form.</summary>
    public UserProfile? myProfile;

    /// <summary>The name input of the settings window.</summary>
    public InputField NameField = null!;

    /// <summary>The age input of the settings window.</summary>
    public InputField AgeField = null!;

    /// <summary>The gender toggles of the settings window.</summary>
    public ToggleGroup toggleGroupSex = null!;

    /// <summary>The text shown by the about input of the settings window.</summary>
    public Text aboutText = null!;

    /// <summary>
    /// The registered instance; when none is registered (or it was destroyed, or belongs to an earlier runtime) the
    /// loaded scenes are searched and the one found is registered. Null when there is none.
    /// </summary>
    public static MySettings? Instance => SceneInstance.Find(ref instance);

    /// <summary>At creation: registers itself and loads the own profile.</summary>
    protected override void Awake()
    {
        instance = this;
        Runtime.Quitting.AddListener(SaveOnQuit);
        TryLoadProfileData();
    }

    private IPreferences Prefs => Runtime.Services.Prefs;

    /// <summary>
    /// Shows the registration window and the onboarding panel when no non-empty "MyID" is stored; otherwise loads
    /// the own profile (missing keys give their defaults, the photo run ends at the first missing key, empty paths
    /// are skipped) and opens the profile viewer.
    /// </summary>
    public void TryLoadProfileData()
    {
        var prefs = Prefs;
        if (!prefs.HasKey("MyID") || prefs.GetString("MyID", "").Length == 0)
        {
            UI_Manager.OpenRegistrationWindow();
            UI_Manager.OpenOnboarding();
            return;
        }
        myProfile ??= new UserProfile();
        myProfile.ID = prefs.GetString("MyID", "");
        myProfile.Name = prefs.GetString("MyName", "");
        myProfile.Age = prefs.GetInt("MyAge", 0);
        myProfile.Gender = (Sex)prefs.GetInt("MyGender", 0);
        myProfile.About = prefs.GetString("AboutMe", "");
        foreach (var path in StoredPhotoPaths())
        {
            myProfile.AddPhotoPath(path, isAvatar: false);
        }
        if (prefs.GetString("MyID", "").Length > 0)
        {
            UI_Manager.OpenGirlsViewerWindow();
        }
    }

    /// <summary>The stored photo paths: the run of keys from UserImage0 up to the first missing one, empty values skipped.</summary>
    public List<string> StoredPhotoPaths()
    {
        var prefs = Prefs;
        var paths = new List<string>();
        for (var n = 0; prefs.HasKey(PhotoKey + n); n++)
        {
            var path = prefs.GetString(PhotoKey + n, "");
            if (path.Length > 0)
            {
                paths.Add(path);
            }
        }
        return paths;
    }

    /// <summary>Sets the own profile's fields and stores them with every photo path (UserImage0, UserImage1, ...).</summary>
    public void SaveProfileData(string ID, string name, int age, int gender, string about)
    {
        myProfile ??= new UserProfile();
        myProfile.ID = ID;
        myProfile.Name = name;
        myProfile.Age = age;
        myProfile.Gender = (Sex)gender;
        myProfile.About = about;
        var prefs = Prefs;
        prefs.SetString("MyID", ID);
        prefs.SetString("MyName", name);
        prefs.SetInt("MyAge", age);
        prefs.SetInt("MyGender", gender);
        prefs.SetString("AboutMe", about);
        var paths = myProfile.PhotoPaths;
        for (var i = 0; i < paths.Count; i++)
        {
            prefs.SetString(PhotoKey + i, paths[i]);
        }
    }

    /// <summary>
    /// Removes the photo path at an index and renumbers the stored photo keys so they stay an unbroken run.
    /// An index that names no path changes nothing.
    /// </summary>
    public void DeleteUserPhoto(int index)
    {
        var paths = myProfile?.PhotoPaths;
        if (paths == null || index < 0 || index >= paths.Count)
        {
            Runtime.Log.Error($"No own photo at position {index} to delete.");
            return;
        }
        paths.RemoveAt(index);
        StorePhotoPaths(paths);
    }

    /// <summary>
    /// Puts a deleted photo path back at its index (clamped to the list) and stores the photo keys at once, as the
    /// deletion did.
    /// </summary>
    public void RestoreUserPhoto(int index, string path)
    {
        var paths = myProfile?.PhotoPaths;
        if (paths == null)
        {
            return;
        }
        paths.Insert(Math.Clamp(index, 0, paths.Count), path);
        StorePhotoPaths(paths);
    }

    // The whole list is written, not only the keys after a changed one: a photo picked since the last save sits in
    // the list but not yet in the store, and renumbering only the tail would keep a deleted path stored and drop the
    // picked one. Keys past the list are deleted.
    private void StorePhotoPaths(List<string> paths)
    {
        var prefs = Prefs;
        for (var i = 0; i < paths.Count; i++)
        {
            prefs.SetString(PhotoKey + i, paths[i]);
        }
        for (var i = paths.Count; prefs.HasKey(PhotoKey + i); i++)
        {
            prefs.DeleteKey(PhotoKey + i);
        }
    }
}
