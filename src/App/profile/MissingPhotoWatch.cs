using Dating.Platform;

namespace Dating.App;

/// <summary>
/// While the settings window is shown, looks again every few seconds for the files of own photos that could not be
/// read, so that a photo comes back by itself once its drive is mounted or its file is back.
/// </summary>
public sealed class MissingPhotoWatch : Component
{
    /// <summary>Seconds between two looks.</summary>
    public const float Period = 2;

    private float nextLook;

    /// <summary>Every frame while the window is shown: a look when one is due.</summary>
    protected override void Update()
    {
        var now = Runtime.Time.UnscaledTime;
        if (now < nextLook)
        {
            return;
        }
        nextLook = now + Period;
        UI_Manager.Instance?.RetryMissingPhotos();
    }

    /// <summary>When the app gains the focus (the user may have mounted a drive meanwhile): a look at the next frame.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            nextLook = 0;
        }
    }
}
