using Dating.Platform;

namespace Dating.App;

/// <summary>
/// "Delete my data" in settings: asks first, then empties the data directory (profile, likes, messages, reports,
/// analytics record, log) and starts the main scene again, which greets the user as at a first start.
/// </summary>
public sealed class DeleteMyData : Component
{
    /// <summary>The question asked first.</summary>
    public ScreenObject confirm = null!;

    /// <summary>Handler of the settings' control: asks.</summary>
    public void Ask() => confirm.SetActive(true);

    /// <summary>Handler of the question's Delete control: empties the data directory and starts over at the welcome screen.</summary>
    public void Delete()
    {
        confirm.SetActive(false);
        Runtime.Log.Info("Deleting the user's data.");
        DataWipe.Run(Runtime.Services);
        // The first avatar picked at registration is kept for the run; a new registration starts without it.
        RegistrationForm.myFirstAvatarPath = "";
        var scenes = Runtime.Scenes;
        scenes.UnloadSceneAsync(scenes.BuildIndexOf(LoadingHelper.MainSceneName));
        scenes.LoadSceneAsync(LoadingHelper.MainSceneName);
    }
}
