using Dating.App.Ads;
using Dating.Platform;

namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>Handler of the like control: paces ads, reports "Like profile" and shows the next person.</summary>
    public void NextImage()
    {
        AdsHelper.TryEventAds();
        Report(Runtime, "Like profile");
        ShowStep(+1);
    }

    /// <summary>Handler of the dislike control: paces ads, reports "Dislike profile" and shows the next person.</summary>
    public void DeclineImage()
    {
        AdsHelper.TryEventAds();
        Report(Runtime, "Dislike profile");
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
