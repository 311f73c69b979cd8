using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The profile card's parts that tie the windows together: the photo tile template, the gender icons and avatar
    /// placeholders, the details texts added to the card's views, the details control, and the preview window moved
    /// above every window but the loading screen (tiles of the settings album preview too).
    /// </summary>
    partial void BuildCardViews()
    {
        Ui.photoMaxSide = Settings.PhotoMaxSide;
        Ui.fakeProfileItemTemplate = BuildPhotoTileTemplate();
        Ui.sexFemaleSprite = ScenePictures.FemaleIcon(28);
        Ui.sexMaleSprite = ScenePictures.MaleIcon(28);
        Ui.standardAvatarFemale ??= ScenePictures.DefaultAvatar(120, ScenePictures.Rose);
        Ui.standardAvatarMale ??= ScenePictures.DefaultAvatar(120, ScenePictures.Sky);

        var (name, age, id, likes, sex) = DetailsTexts;
        Ui.viewName = [.. Ui.viewName, name];
        Ui.viewAge = [.. Ui.viewAge, age];
        Ui.viewIds = [.. Ui.viewIds, id];
        Ui.viewLikes = [.. Ui.viewLikes, likes];
        Ui.viewSex = [.. Ui.viewSex, sex];

        DetailsButton.OnClick.AddListener(Ui.OpenCurrentUserInfo);
        Ui.previewWindow.SiblingIndex = Ui.loadingScreen.SiblingIndex - 1;
    }

    /// <summary>
    /// The tile of a listed person's photo: a rounded placeholder panel, the picture kept in its aspect, and a tap
    /// that opens it in the preview window. Kept hidden under the screens; copies are shown.
    /// </summary>
    private ScreenObject BuildPhotoTileTemplate()
    {
        var template = Screens.AddChild("FakeProfileItemTemplate");
        template.Rect.Place(0, 0, 54, 72);
        var back = Panel(template, Color.FromHex("#ece6ea"), 10);
        var layout = template.AddComponent<LayoutElement>();
        layout.PreferredWidth = 54;
        layout.PreferredHeight = 72;
        var picture = template.AddChild("Picture");
        picture.Rect.Stretch();
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        picture.AddComponent<HideWithoutPicture>();
        var item = template.AddComponent<UserProfileItem>();
        item.image = image;
        var button = template.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(item.ShowPreviewImage);
        template.SetActive(false);
        return template;
    }
}
