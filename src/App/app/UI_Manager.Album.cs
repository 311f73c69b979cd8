namespace Dating.App;

public sealed partial class UI_Manager
{
    /// <summary>
    /// Removes the photo of an own-album tile. Stand-in until the photo album lands in this file: it removes nothing.
    /// </summary>
    public void DeletePhotoFromNyProfile(UserProfileItem item) => Runtime.Log.Info($"No album yet to delete '{item?.Owner.Name}' from.");
}
