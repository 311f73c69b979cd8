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
        ui.UpdateViewByFakeData(GetFakeUserData(UserProfile.GetOppositeGender(own.Gender), inc));
    }
}
