/*
 * Fills the registration window with a photo picker, the name, age, gender and about inputs, and
 * the Next button. The inputs are handed to a RegistrationForm component on the window, whose
 * EndRegistration runs when Next is pressed.
 */
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>The colour a window is painted in (white when it has no background of its own).</summary>
    private static Color WindowColor(ScreenObject window) => window.GetComponent<Image>()?.Color ?? Color.White;

    /// <summary>
    /// Ui.registrationWindow must exist before this runs, since everything here is added to it.
    /// </summary>
    partial void BuildRegistrationWindow()
    {
        var window = Ui.registrationWindow;
        FormText(window, "Title", "Create your profile", 400, 40, 24, 26, FormInk, bold: true, align: TextAlign.Center);
        FormText(window, "Subtitle", "Tell people who you are", 400, 24, 66, 15, FormMuted, align: TextAlign.Center);

        var avatar = RoundPhoto(window, "Avatar", 132, 100, 0, WindowColor(window));
        avatar.Sprite = ScenePictures.DefaultAvatar(132, ScenePictures.Muted);
        Ui.myAvatarRegistrationField = avatar;
        avatar.Owner.AddComponent<Button>().OnClick.AddListener(Ui.GetFirstAvatar);
        Accessible.Named(avatar.Owner, "Your photo").Description = "Picks a photo";
        var addPhoto = WideButton(window, "AddPhotoButton", "Add a photo", 170, 34, 238, FormField, FormAccent);
        addPhoto.OnClick.AddListener(Ui.GetFirstAvatar);
        Ui.registrationPhotoProblem = FormText(window, "PhotoProblem", "", 390, 12, 272, 12, FormAccent, align: TextAlign.Center);

        var form = window.AddComponent<RegistrationForm>();
        form.photoButtonCaption = addPhoto.Owner.GetComponentInChildren<Text>(includeHidden: true);
        form.NameField = FormInput(window, "NameField", "Name", "Your first name", 282);
        form.AgeField = FormInput(window, "AgeField", "Age", "18 or older", 370);
        form.AgeField.ContentType = ContentType.Integer;
        // This limits typing only: "18 or older" is a placeholder, and the input itself accepts 7
        // as well as 120.
        form.AgeField.CharacterLimit = 3;
        form.toggleGroupSex = GenderToggles(window, "GenderToggles", 458, out _);
        // Runs after the three fields are placed, because each line's position comes from its
        // field's bottom edge. Name's input spans 304 to 348, so its line runs from 350 to 366,
        // just above the Age caption at 370.
        FieldProblemLines(window, form.NameField, form.AgeField, form.toggleGroupSex);
        var about = FormInput(window, "AboutField", "About me", "A few words about you", 662, height: 88, multiLine: true);
        form.aboutText = ShownTextOf(about);
        form.nextButton = WideButton(window, "NextButton", "Next", 390, 56, 790, FormAccent, Color.White);
        form.nextButton.DisabledColor = new Color(1, 1, 1, 0.45f);
        form.nextButton.OnClick.AddListener(form.EndRegistration);
        // Submitting Name or Age calls ViewerKeys.PressDefaultButtonOf, which this marker points
        // at Next; the multi-line About input has no such hook.
        form.nextButton.Owner.AddComponent<DefaultButton>();
    }
}
