namespace Dating.App;

public sealed partial class MySettings
{
    /// <summary>
    /// The close handler of the settings window (Done): stores the edited profile when the form passes its check,
    /// then returns to the viewer and refills the form from the profile, which drops edits that did not pass. The
    /// viewer then says that the changes were not saved, and why.
    /// </summary>
    public void CloseSettingsWindow()
    {
        var problems = FormProblems();
        if (problems.Count == 0)
        {
            SaveForm();
        }
        ReturnToViewer();
        if (problems.Count > 0)
        {
            NoticeBar.Instance?.Show(
                "Your changes were not saved. " + string.Join(". ", problems) + ".",
                NoticeBar.ReadingSeconds,
                actionText: "Open settings",
                onAction: UI_Manager.OpenSettingsWindow);
        }
    }

    /// <summary>
    /// Escape in the settings window: stores nothing, drops the photos added since the last save, refills the form
    /// from the profile and returns to the viewer, which says that the changes were dropped.
    /// </summary>
    public void CancelSettingsWindow()
    {
        UI_Manager.Instance?.DropUnsavedPhotos();
        ReturnToViewer();
        NoticeBar.Instance?.Show("Your changes were cancelled; your profile is as it was.", NoticeBar.ReadingSeconds);
    }

    /// <summary>The form check, the same three rules as registration's, on the settings window's inputs.</summary>
    public bool CheckReqieredFields() => FormProblems().Count == 0;

    /// <summary>The gender number of the first toggle the group reports on, by its name; 8 (All) for an unknown name.</summary>
    public int IntSelectedGenderByToggleGroup()
    {
        var on = toggleGroupSex.ActiveToggles().FirstOrDefault();
        return (int)(on == null ? Sex.All : GenderByToggleName(on.Owner.Name));
    }

    private IReadOnlyList<string> FormProblems() =>
        ProfileFormCheck.Problems(NameField.Text, AgeField.Text, toggleGroupSex.AnyTogglesOn());

    private void SaveForm() =>
        SaveProfileData(
            Prefs.GetString("MyID", ""),
            NameField.Text,
            ProfileFormCheck.ReadAge(AgeField.Text),
            IntSelectedGenderByToggleGroup(),
            aboutText.Content);

    private static void ReturnToViewer()
    {
        var ui = UI_Manager.Instance;
        ui?.settingsWindow?.SetActive(false);
        ui?.girlsViewerWindow?.SetActive(true);
        ui?.UpdateMyFields();
    }

    // The app's window closing while the settings window is open ends the edit as Done would, so that what the
    // form shows (a photo just added among it) is not lost with the window.
    private void SaveOnQuit()
    {
        var window = UI_Manager.Instance?.settingsWindow;
        if (window == null || !window.ActiveInHierarchy || myProfile == null || myProfile.ID.Length == 0)
        {
            return;
        }
        var problems = FormProblems();
        if (problems.Count == 0)
        {
            SaveForm();
            Runtime.Log.Info("The settings form was saved as the app closed.");
        }
        else
        {
            Runtime.Log.Info("The settings form was not saved as the app closed: " + string.Join("; ", problems) + ".");
        }
    }
}
