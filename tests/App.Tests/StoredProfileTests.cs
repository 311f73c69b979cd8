/*
 * Checks how the user's profile is read from, and written to, the stored preference keys. The
 * tests seed the keys, create the main scene, which loads them into MySettings, and then compare
 * the profile in memory with the keys in the store. Photo paths sit under UserImage0, UserImage1
 * and so on, and their numbering has to follow the order of the list. The last test covers the
 * mapping from toggle names to genders.
 */
using Dating.App;
using Xunit;

namespace Dating.App.Tests;

public class StoredProfileTests
{
    /// <summary>
    /// An empty path and a missing one differ: with UserImage1 stored as "" reading goes on to
    /// UserImage2, but with no UserImage1 key it stops after UserImage0. Registered rows without
    /// MyGender expect Sex.Male and age 0. The gender and age of unregistered rows are not
    /// compared, as there is no profile.
    /// </summary>
    public static TheoryData<string, (string Key, object Value)[], bool, string[], Sex, int> Loads => new()
    {
        // case, stored keys, registered, photo paths, gender, age
        { "an empty store", [], false, [], Sex.Female, 0 },
        { "an empty MyID counts as not registered", [("MyID", ""), ("MyName", "Robin")], false, [], Sex.Female, 0 },
        { "an empty path is skipped", [("MyID", "1"), ("UserImage0", "A"), ("UserImage1", ""), ("UserImage2", "C")], true, ["A", "C"], Sex.Male, 0 },
        { "a gap ends the photo run", [("MyID", "1"), ("UserImage0", "A"), ("UserImage2", "C")], true, ["A"], Sex.Male, 0 },
        { "stored gender and age", [("MyID", "1"), ("MyGender", 6), ("MyAge", 44)], true, [], Sex.Pangender, 44 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void LoadAtCreation(string @case, (string Key, object Value)[] stored, bool registered, string[] paths, Sex gender, int age)
    {
        using var app = AppRun.Create();
        foreach (var (key, value) in stored)
        {
            // The store has separate setters for numbers and text, so the boxed value's type picks
            // the one to use.
            if (value is int i)
            {
                app.Host.Prefs.SetInt(key, i);
            }
            else
            {
                app.Host.Prefs.SetString(key, (string)value);
            }
        }
        // Must come after the keys are set: the profile is loaded as the scene is created, and
        // later keys would go unseen.
        app.MainSceneOnly();
        var ui = app.Ui;
        var profile = MySettings.Instance!.myProfile;

        Assert.True(registered == (profile != null), @case);
        // Registration and onboarding show together for a new user; the viewer shows only for a
        // registered one.
        Assert.Equal(!registered, ui.registrationWindow.ActiveSelf);
        Assert.Equal(!registered, ui.onboardingPanel.ActiveSelf);
        Assert.Equal(registered, ui.girlsViewerWindow.ActiveSelf);
        if (profile != null)
        {
            Assert.Equal(paths, profile.PhotoPaths);
            Assert.Equal((gender, age), (profile.Gender, profile.Age));
        }
        else
        {
            // Nothing is written for a user who has not registered.
            Assert.Equal(stored.Length > 0, app.Host.Prefs.HasKey("MyID"));
            Assert.False(app.Host.Prefs.HasKey("UserImage0"));
        }
    }

    [Fact]
    public void SaveStoresEveryKey()
    {
        using var app = AppRun.Create().MainSceneOnly();
        var settings = MySettings.Instance!;
        // Starts from an empty store, so this call also has to create the profile in memory that
        // is checked at the end.
        settings.SaveProfileData("77", "Kim", 41, (int)Sex.Transgender, "hi there");
        var prefs = app.Host.Prefs;
        Assert.Equal(("77", "Kim", 41, 5, "hi there"), (prefs.GetString("MyID"), prefs.GetString("MyName"), prefs.GetInt("MyAge"), prefs.GetInt("MyGender"), prefs.GetString("AboutMe")));
        Assert.Equal(("77", Sex.Transgender), (settings.myProfile!.ID, settings.myProfile.Gender));
    }

    /// <summary>
    /// Saving writes a key per path but removes none: X and Y saved over A, B, C leave C under
    /// UserImage2. Deleting closes the gap instead: without B, C moves to UserImage1 and UserImage2
    /// is dropped.
    /// </summary>
    public static TheoryData<string, string[], string, string[], string?[]> PhotoChanges => new()
    {
        // case, stored paths, change (avatar and paths then save), paths after, UserImage0..3 after (null: no key)
        { "a new avatar goes first", ["A", "B"], "avatar N", ["N", "A", "B"], ["N", "A", "B", null] },
        { "saving fewer paths leaves the old tail", ["A", "B", "C"], "paths X Y", ["X", "Y"], ["X", "Y", "C", null] },
        { "deleting the middle renumbers", ["A", "B", "C"], "delete 1", ["A", "C"], ["A", "C", null, null] },
        { "deleting the first renumbers", ["A", "B", "C"], "delete 0", ["B", "C"], ["B", "C", null, null] },
        { "deleting the last only drops its key", ["A", "B", "C"], "delete 2", ["A", "B"], ["A", "B", null, null] },
        { "deleting the only photo", ["A"], "delete 0", [], [null, null, null, null] },
        { "an index out of range changes nothing", ["A", "B"], "delete 5", ["A", "B"], ["A", "B", null, null] },
    };

    [Theory]
    [MemberData(nameof(PhotoChanges))]
    public void PhotoKeysFollowChanges(string @case, string[] stored, string change, string[] after, string?[] keys)
    {
        using var app = AppRun.Create().Registered(Sex.Male);
        for (var i = 0; i < stored.Length; i++)
        {
            app.Host.Prefs.SetString("UserImage" + i, stored[i]);
        }
        app.MainSceneOnly();
        var settings = MySettings.Instance!;
        var profile = settings.myProfile!;
        // The first word picks the operation; the rest are its paths or its index.
        var words = change.Split(' ');
        switch (words[0])
        {
            case "avatar":
                profile.AddPhotoPath(words[1], isAvatar: true);
                Save(settings);
                break;
            case "paths":
                // Editing the list changes memory only; the keys follow when the profile is saved.
                profile.PhotoPaths.Clear();
                profile.PhotoPaths.AddRange([words[1], words[2]]);
                Save(settings);
                break;
            case "delete":
                // No save follows: deleting has to update both the list and the keys by itself.
                settings.DeleteUserPhoto(int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        Assert.Equal(after, profile.PhotoPaths);
        var prefs = app.Host.Prefs;
        // Looks at four slots, one more than any row stores, with null for an absent key, so both
        // a leftover key and a gap in the numbering show up.
        Assert.True(keys.SequenceEqual(Enumerable.Range(0, 4).Select(i => prefs.HasKey("UserImage" + i) ? prefs.GetString("UserImage" + i) : null)), @case);
    }

    /// <summary>
    /// Passes the profile's own values back unchanged, so the photo paths are what a save can
    /// alter. Needs a loaded profile.
    /// </summary>
    private static void Save(MySettings s) => s.SaveProfileData(s.myProfile!.ID, s.myProfile.Name, s.myProfile.Age, (int)s.myProfile.Gender, s.myProfile.About);

    /// <summary>
    /// Names match exactly: a different case, a trailing space or an empty name gives Sex.All.
    /// </summary>
    [Theory]
    [InlineData("ToggleMale", Sex.Male)]
    [InlineData("ToggleFemale", Sex.Female)]
    [InlineData("ToggleTransgender", Sex.Transgender)]
    [InlineData("ToggleBigender", Sex.Bigender)]
    [InlineData("ToggleDemiboy", Sex.Demiboy)]
    [InlineData("ToggleDemigirl", Sex.Demigirl)]
    [InlineData("TogglePangender", Sex.Pangender)]
    [InlineData("ToggleAsexual", Sex.Asexual)]
    [InlineData("togglemale", Sex.All)]
    [InlineData("ToggleMale ", Sex.All)]
    [InlineData("", Sex.All)]
    public void GenderToggleTable(string name, Sex sex) => Assert.Equal(sex, MySettings.GenderByToggleName(name));
}
