using System.Globalization;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class UI_Manager
{
    partial void RedrawMyFields() => UpdateMyFields();

    /// <summary>
    /// Fills the settings window from the own profile: the ID text, name, age, about text, gender toggles, the avatar
    /// (the first tile's picture, else the default for the gender) and, while it has no tiles, the photo strip.
    /// Does nothing before registration.
    /// </summary>
    public void UpdateMyFields()
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null || profile.ID.Length == 0)
        {
            return;
        }
        myIdText.Content = "ID: " + profile.ID;
        myName.Text = profile.Name;
        myAge.Text = profile.Age.ToString(CultureInfo.InvariantCulture);
        // The about input is filled too, so that closing the window after a restart keeps the stored text.
        if (myAbout != null)
        {
            myAbout.Text = profile.About;
        }
        // A gender the window has no toggle for turns every toggle off, whatever the group allows the user.
        var allowOff = mygenderGroupToggles.AllowSwitchOff;
        mygenderGroupToggles.AllowSwitchOff = true;
        foreach (var toggle in mygenderGroupToggles.Owner.GetComponentsInChildren<Toggle>(includeHidden: true))
        {
            toggle.IsOn = MySettings.GenderByToggleName(toggle.Owner.Name) == profile.Gender;
        }
        mygenderGroupToggles.AllowSwitchOff = allowOff;
        RefreshMyPhotos();
    }

    /// <summary>
    /// Shows the own photos without touching the inputs: the avatar (the first tile's picture, else the default for
    /// the gender) and, while it has no tiles, the strip built from the stored paths. The album calls this after a
    /// pick or a deletion, so that what the user has typed into the form stays as typed.
    /// </summary>
    public void RefreshMyPhotos()
    {
        var profile = MySettings.Instance?.myProfile;
        if (profile == null || profile.ID.Length == 0)
        {
            return;
        }
        if (profile.userProfileItems.Count == 0)
        {
            ShowDefaultAvatar(profile.Gender);
            foreach (var path in profile.PhotoPaths.ToArray())
            {
                AddNewPhotoFromPath(path);
            }
        }
        if (profile.userProfileItems.Count > 0)
        {
            myAvatar.Sprite = profile.userProfileItems[0].image.Sprite;
        }
        var parent = myAvatar.Owner.Parent ?? myAvatar.Owner;
        parent.GetComponentInChildren<AspectRatioHelper>(includeHidden: true)?.Refresh();
    }

    private void ShowDefaultAvatar(Sex gender) =>
        myAvatar.Sprite = gender == Sex.Female ? standardAvatarFemale : standardAvatarMale;
}
