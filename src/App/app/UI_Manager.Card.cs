namespace Dating.App;

public sealed partial class UI_Manager
{
    /// <summary>
    /// Puts a record on show. TEMPORARY call point until the profile card view replaces this file: it makes the
    /// record's profile the one on show and writes only its name into the name texts (no photos, no other texts).
    /// </summary>
    public void UpdateViewByFakeData(GameController.FakeUserData? data)
    {
        if (data == null)
        {
            GameController.currentFakeUser = null;
            foreach (var t in viewName)
            {
                t.Content = "";
            }
            return;
        }
        var profile = GameController.FindOrCreateProfile(data);
        GameController.currentFakeUser = profile;
        foreach (var t in viewName)
        {
            t.Content = profile.Name;
        }
        LikeButton.UpdateLike(profile);
    }
}
