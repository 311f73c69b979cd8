/*
 * Builds the in-app window for the privacy note and the settings row that opens the note or asks
 * to delete the user's data. BuildPrivacyWindow stores its PrivacyNote component in the Privacy
 * property, and BuildDataControls hooks a button to it, so the window has to be built first: with
 * Privacy still null, making the Privacy.Open handler throws.
 */
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>The privacy note of the scene being built; the onboarding link and the settings open it.</summary>
    private PrivacyNote Privacy { get; set; } = null!;

    /// <summary>
    /// The privacy note's window, for where no browser opens the note: a header with a close control and the note in a
    /// view that scrolls.
    /// </summary>
    private void BuildPrivacyWindow(Runtime runtime)
    {
        var window = Window("PrivacyWindow");
        window.GetComponent<Image>()!.Color = ScenePictures.Paper;
        var closer = Closable(window);
        var close = RoundButton(At(window, "CloseButton", 16, 12, 44, 44), ScenePictures.Disc(44, Color.White),
            ScenePictures.Symbol(Glyph.Cross, 44, ScenePictures.Ink), 0.55f, closer.Close);
        Accessible.Named(close.Owner, "Close").Description = "Key: Esc";
        CaptionAt(window, "Title", "Privacy note", 70, 14, 310, 40, 20, ScenePictures.Ink, TextAlign.Center, bold: true);
        CaptionAt(window, "EscKey", "Esc", 16, 56, 44, 14, 11, ScenePictures.Muted, TextAlign.Center);

        var view = At(window, "Note", 16, 76, 418, 808);
        Panel(view, Color.White, 20);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = scroll.AddContent("Text");
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(20, 18, 20, 18);
        column.ChildForceExpandWidth = true;
        // The content takes the height its text needs, so a long note grows past the 808 high view
        // and scrolls.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Caption(content.AddChild("Body"), "", 14, ScenePictures.Ink, TextAlign.TopLeft);
        text.Wrap = true;
        text.RichText = false;
        // Caption sets Ellipsis, which would cut the note off; with Overflow and wrapping the
        // whole text counts towards the height.
        text.Overflow = TextOverflow.Overflow;

        Privacy = window.AddComponent<PrivacyNote>();
        Privacy.window = window;
        Privacy.text = text;
        Privacy.path = Path.Combine(runtime.Services.Directories.AssetsDirectory, PrivacyNote.FileName);
    }

    /// <summary>
    /// The settings' privacy row: the privacy note, and "Delete my data", which asks over the settings window first.
    /// </summary>
    private void BuildDataControls(ScreenObject settings)
    {
        // Both buttons are 190 wide and centred 104 either side of the middle, so they span -199
        // to -9 and 9 to 199, with a gap of 18.
        WideButton(settings, "PrivacyNoteButton", "Privacy note", 190, 36, 858, FormField, FormAccent, x: -104).OnClick.AddListener(Privacy.Open);
        var delete = WideButton(settings, "DeleteMyDataButton", "Delete my data", 190, 36, 858, FormField, ScenePictures.DeepRose, x: 104);

        var (confirm, closer, dialog) = ConfirmDialog(settings, "DeleteConfirm", 300, 246);
        CaptionAt(dialog, "Question", "Delete all your data?", 20, 24, 320, 30, 20, ScenePictures.Ink, TextAlign.Center, bold: true);
        var body = CaptionAt(dialog, "Explanation", "Your profile, likes, messages and reports are removed from this device, and the app starts again at the welcome screen. This cannot be undone.",
            24, 62, 312, 100, 14, ScenePictures.Muted, TextAlign.Center);
        // Replaces Caption's Ellipsis so the warning is not shortened. The text box ends at 62 +
        // 100 = 162, which leaves 20 before the buttons at 182.
        body.Overflow = TextOverflow.Overflow;
        var wipe = confirm.AddComponent<DeleteMyData>();
        wipe.confirm = confirm;
        PillButton(At(dialog, "CancelDeleteButton", 24, 182, 148, 44), "Cancel", Color.FromHex("#efe9ed"), ScenePictures.Ink, closer.Close);
        PillButton(At(dialog, "ConfirmDeleteButton", 188, 182, 148, 44), "Delete", ScenePictures.DeepRose, Color.White, wipe.Delete);
        // The dialog is built in full and then hidden; the settings button leads to wipe.Ask, and
        // just the dialog's own Delete button is wired to wipe.Delete.
        confirm.SetActive(false);
        delete.OnClick.AddListener(wipe.Ask);
    }
}
