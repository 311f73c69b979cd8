using Dating.App.Ads;
using Dating.Platform.Devices;

namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>Handler of the like control: paces ads, reports "Like profile" and shows the next person.</summary>
    public void NextImage()
    {
        AdsHelper.TryEventAds();
        Analytics.Report("Like profile");
        ShowStep(+1);
    }

    /// <summary>Handler of the dislike control: paces ads, reports "Dislike profile" and shows the next person.</summary>
    public void DeclineImage()
    {
        AdsHelper.TryEventAds();
        Analytics.Report("Dislike profile");
        ShowStep(+1);
    }

    /// <summary>Handler of the back control: shows the previous person.</summary>
    public void PreviousImage() => ShowStep(-1);

    private static void ShowStep(int inc)
    {
        var own = MySettings.Instance?.myProfile;
        var ui = UI_Manager.Instance;
        if (own == null || ui == null)
        {
            // Browsing is only offered to a registered user, whose profile is loaded.
            return;
        }
        var gender = UserProfile.GetOppositeGender(own.Gender);
        var before = (int[])pointerArrayInUsersData.Clone();
        var record = GetFakeUserData(gender, inc);
        if (inc > 0 && record != null && PassedTheEnd(gender, before))
        {
            NoticeBar.Instance?.Show("You have seen everyone; starting over");
        }
        ui.UpdateViewByFakeData(record);
    }

    // A step forwards passed the end of the list when a cursor went back (or, for the gender asked, came round to
    // where it was: a list with one person to show).
    private static bool PassedTheEnd(Sex gender, int[] before)
    {
        foreach (var g in new[] { Sex.Male, Sex.Female })
        {
            var after = pointerArrayInUsersData[(int)g];
            if (after < before[(int)g] || (g == gender && after == before[(int)g]))
            {
                return true;
            }
        }
        return false;
    }
}
