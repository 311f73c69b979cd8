namespace Dating.App;

public sealed partial class MySettings
{
    /// <summary>
    /// The close handler of the settings window: stores the edited profile when the form passes its check, then
    /// returns to the viewer and refills the form from the profile (which drops edits that did not pass).
    /// </summary>
    public void CloseSettingsWindow()
    {
        if (CheckReqieredFields())
        {
            SaveProfileData(
                Prefs.GetString("MyID", ""),
                NameField.Text,
                ProfileFormCheck.ReadAge(AgeField.Text),
                IntSelectedGenderByToggleGroup(),
                aboutText.Content);
        }
        var ui = UI_Manager.Instance;
        ui?.settingsWindow?.SetActive(false);
        ui?.girlsViewerWindow?.SetActive(true);
        ui?.UpdateMyFields();
    }

    /// <summary>The form check, the same three rules as registration's, on the settings window's inputs.</summary>
    public bool CheckReqieredFields() =>
        ProfileFormCheck.Passes(NameField.Text, AgeField.Text, toggleGroupSex.AnyTogglesOn());

    /// <summary>The gender number of the first toggle the group reports on, by its name; 8 (All) for an unknown name.</summary>
    public int IntSelectedGenderByToggleGroup()
    {
        var on = toggleGroupSex.ActiveToggles().FirstOrDefault();
        return (int)(on == null ? Sex.All : GenderByToggleName(on.Owner.Name));
    }
}
