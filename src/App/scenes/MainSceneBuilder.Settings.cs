/*
 * Fills the settings window with the user's own profile: avatar, photo strip, name, age, gender
 * and about text. The controls are shared through Ui and Profile, whose methods also handle Done,
 * Escape and the picking of photos. BuildPhotoStrip makes the scrolling row with its add-photo
 * slots, plus a hidden tile that serves as the pattern for each photo shown there.
 */
using System.Numerics;
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>The longest side, in pixels, of an avatar picked in the settings window.</summary>
    public const int AvatarMaxSize = 1024;

    /// <summary>The longest side, in pixels, of a further photo picked in the settings window.</summary>
    public const int PhotoMaxSize = 1024;

    /// <summary>How many add-photo slots the photo strip holds.</summary>
    public const int PhotoSlots = 6;

    /// <summary>
    /// Needs Ui.settingsWindow and Profile to be set already, as handlers are bound to Profile
    /// here. Heights are fixed by hand and leave little room: the photo strip ends at 224 + 24 +
    /// 132 = 380 with the Name caption at 384, and the About input ends at 764 + 22 + 64 = 850 with
    /// the privacy and delete row at 858. Moving one field means moving those below it.
    /// </summary>
    partial void BuildSettingsWindow()
    {
        var window = Ui.settingsWindow;
        var close = WideButton(window, "CloseSettingsButton", "Done", 90, 40, 14, FormField, FormAccent, x: -160);
        close.OnClick.AddListener(Profile.CloseSettingsWindow);
        close.Owner.AddComponent<DefaultButton>();
        // Done saves; Escape cancels, keeping the stored profile and refilling the form.
        window.AddComponent<EscapeCloses>().onEscape.AddListener(Profile.CancelSettingsWindow);
        FormText(window, "Title", "My profile", 200, 40, 14, 22, FormInk, bold: true, align: TextAlign.Center);
        Ui.myIdText = FormText(window, "IdText", "", 390, 22, 60, 14, FormMuted, align: TextAlign.Center);

        // A default avatar that is already set is kept; one is drawn only where there is none.
        Ui.standardAvatarMale ??= ScenePictures.DefaultAvatar(120, ScenePictures.Sky);
        Ui.standardAvatarFemale ??= ScenePictures.DefaultAvatar(120, ScenePictures.Rose);
        Ui.myAvatar = RoundPhoto(window, "Avatar", 120, 90, -135, WindowColor(window));
        Ui.myAvatar.Sprite = Ui.standardAvatarMale;
        var change = WideButton(window, "ChangeAvatarButton", "Change avatar", 220, 44, 128, FormField, FormAccent, x: 70);
        change.OnClick.AddListener(() => Ui.EditAvatar(AvatarMaxSize));

        BuildPhotoStrip(window, 224);
        // Shares the line of the "My photos" caption: that text is aligned left, this one right,
        // over the same 390 width.
        Ui.myPhotoProblem = FormText(window, "PhotoProblem", "", 390, 20, 226, 13, FormAccent, align: TextAlign.Right);
        window.AddComponent<MissingPhotoWatch>();
        window.AddComponent<UndoKey>();

        var name = FormInput(window, "NameField", "Name", "Your first name", 384);
        var age = FormInput(window, "AgeField", "Age", "18 or older", 472);
        age.ContentType = ContentType.Integer;
        age.CharacterLimit = 3;
        var genders = GenderToggles(window, "GenderToggles", 560, out var toggles);
        FieldProblemLines(window, name, age, genders);
        // Low enough to leave the privacy and delete controls beneath it their own line.
        var about = FormInput(window, "AboutField", "About me", "A few words about you", 764, height: 64, multiLine: true);

        // Ui and Profile hold the very same input objects, so a control that is replaced must be
        // replaced in both.
        Ui.myName = Profile.NameField = name;
        Ui.myAge = Profile.AgeField = age;
        Ui.mygenderGroupToggles = Profile.toggleGroupSex = genders;
        // The toggles are found by object name, which comes from MySettings.GenderToggles. If a
        // name there changes, Find returns null and the "!" hides that from the compiler.
        Ui.mySexMale = toggles.Find(t => t.Owner.Name == "ToggleMale")!;
        Ui.mySexFemale = toggles.Find(t => t.Owner.Name == "ToggleFemale")!;
        Ui.myAbout = about;
        Profile.aboutText = ShownTextOf(about);
    }

    /// <summary>The own photo strip: a sideways scrolling row of tiles followed by the add-photo slots, and the tile template.</summary>
    private void BuildPhotoStrip(ScreenObject window, float y)
    {
        FormText(window, "PhotosCaption", "My photos", 390, 20, y, 14, FormMuted, bold: true);
        var viewport = TopPlaced(window, "PhotoStrip", 410, 132, y + 24);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = scroll.AddContent("Content");
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.Padding = new Padding(2, 2, 2, 2);
        // The row leaves its children's sizes alone, so the SizeDelta set on slots and tiles is
        // what counts. A height of 128 plus padding of 2 above and below fills the 132 high
        // viewport exactly.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        // Widens the content to fit its row, which makes it scroll: six slots alone take 6 * 96 +
        // 5 * 8 + 4 = 620, against a viewport of 410.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Ui.myContentViewInfo = content;

        // Drawn once and shared by the slots, at 96 pixels for a 48 wide symbol.
        var slotPicture = Sprite.Whole(ScenePictures.SymbolPicture("+", 96, FormAccent, FormField));
        for (var i = 0; i < PhotoSlots; i++)
        {
            var slot = content.AddChild("AddPhoto");
            slot.Rect.SizeDelta = new Vector2(96, 128);
            var image = slot.AddComponent<Image>();
            image.Color = FormField;
            image.CornerRadius = 12;
            var plus = slot.AddChild("Plus");
            plus.Rect.Place(0.5f, 0.5f, 48, 48);
            var plusImage = plus.AddComponent<Image>();
            plusImage.Sprite = slotPicture;
            plusImage.RaycastTarget = false;
            var button = slot.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => Ui.GetPhotoFromGallery(PhotoMaxSize));
            Accessible.Named(slot, "Add a photo");
        }

        // The tile template waits, hidden, outside the strip; the album copies it into the strip.
        var templates = window.AddChild("Templates");
        // Only the holder is switched off. The tile stays active itself, so a copy placed in the
        // strip shows without being switched on.
        templates.SetActive(false);
        var tileObject = templates.AddChild("MyPhotoTile");
        tileObject.Rect.SizeDelta = new Vector2(96, 128);
        // The photo covers the tile whatever its shape; the tile clips it.
        tileObject.AddComponent<RectMask>();
        var tile = tileObject.AddComponent<UserProfileItem>();
        var photo = tileObject.AddChild("Photo");
        photo.Rect.Place(0.5f, 0.5f, 96, 128);
        tile.image = photo.AddComponent<Image>();
        tile.image.Color = Color.White;
        var fitter = photo.AddComponent<RatioFitter>();
        fitter.Mode = RatioFitMode.EnvelopeParent;
        // Matches the tile's own shape, 96 / 128 = 0.75.
        fitter.Ratio = 0.75f;
        photo.AddComponent<AspectRatioHelper>();
        photo.AddComponent<Button>().OnClick.AddListener(tile.ShowPreviewImage);
        Accessible.Named(photo, "Your photo", AccessibleRole.Image).Description = "Shows the photo full size";
        // Over a photo whose file cannot be read now: a label that says so, at the foot of the tile.
        var missing = tileObject.AddChild("MissingMark");
        missing.Rect.Place(0.5f, 1f, 88, 24, 0, -6);
        var missingImage = missing.AddComponent<Image>();
        missingImage.Color = new Color(0.2f, 0.2f, 0.25f, 0.85f);
        missingImage.CornerRadius = 12;
        // Neither the mark nor its label catches the pointer, so a tap on them still reaches the
        // photo's button beneath.
        missingImage.RaycastTarget = false;
        var missingText = missing.AddChild("Label");
        missingText.Rect.Stretch();
        Caption(missingText, "File missing", 12, Color.White, TextAlign.Center).RaycastTarget = false;
        missing.SetActive(false);
        tileObject.AddComponent<MissingPhotoMark>().mark = missing;
        var delete = tileObject.AddChild("Delete");
        // Sits in the top right corner, 4 in from both edges. It is added after the photo so that
        // it lies over it and takes the taps there.
        delete.Rect.Place(1f, 0f, 30, 30, -4, 4);
        delete.AddComponent<Image>().Sprite = Sprite.Whole(ScenePictures.SymbolPicture("×", 60, Color.White, new Color(0.2f, 0.2f, 0.25f, 0.85f)));
        tile.deleteBtn = delete.AddComponent<Button>();
        tile.deleteBtn.OnClick.AddListener(tile.DeleteItem);
        Accessible.Named(delete, "Delete photo");
        Ui.myUserProfileItemTemplate = tileObject;
    }
}
