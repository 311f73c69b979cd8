/*
 * Builds the welcome panel from top to bottom at fixed places in a 450-wide layout and returns it
 * to the caller. BuildOnboardingPanel lays down a white card and passes it to Feature once per
 * row, which works out the row's place from its index. The start button is tied to the panel's own
 * closer, so pressing it closes the panel.
 */
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The onboarding panel shown to a new user over the registration window: what the app does, its keys, a link to
    /// the privacy note, and a control that starts.
    /// </summary>
    private ScreenObject BuildOnboardingPanel()
    {
        var panel = Window("OnboardingPanel");
        panel.GetComponent<Image>()!.Color = ScenePictures.Paper;
        // Made before the button at the bottom, which takes this closer's Close as its click
        // action.
        var closer = Closable(panel);
        Picture(panel, "Logo", ScenePictures.Logo(88), 181, 86, 88, 88);
        CaptionAt(panel, "Welcome", "Welcome", 0, 190, 450, 44, 34, ScenePictures.Ink, TextAlign.Center, bold: true);
        CaptionAt(panel, "Subtitle", "Meet new people, one profile at a time.", 0, 238, 450, 24, 16, ScenePictures.Muted, TextAlign.Center);

        var features = At(panel, "Features", 24, 292, 402, 276);
        Panel(features, Color.White, 22);
        Feature(features, 0, ScenePictures.Symbol(Glyph.Next, 40, ScenePictures.Mint), "Browse", "See one person at a time with all their photos.");
        Feature(features, 1, ScenePictures.Heart(40, on: true), "Like", "Keep track of the people you like.");
        Feature(features, 2, ScenePictures.Symbol(Glyph.Chat, 40, ScenePictures.Ink), "Chat", "Write to anyone you meet. Your messages stay on this device.");

        var keys = CaptionAt(panel, "Keys", "Keys: → next · D nope · ← back · L like · I details · Esc close", 24, 584, 402, 40, 13, ScenePictures.Muted, TextAlign.Center);
        keys.Overflow = TextOverflow.Overflow;

        var link = CaptionAt(panel, "Privacy", $"Your profile stays on this device. Read the <link=\"{Privacy.Url}\"><color=#e8466b><b>privacy note</b></color></link>.",
            24, 640, 402, 40, 14, ScenePictures.Muted, TextAlign.Center);
        // The caption holds link, colour and bold tags; with rich text off they would show as
        // plain characters.
        link.RichText = true;
        link.Overflow = TextOverflow.Overflow;
        // Where no browser opens the note, it is shown here.
        link.Owner.AddComponent<OpenHyperlinks>().openFailed = _ => Privacy.ShowInApp();

        PillButton(At(panel, "OkButton", 75, 760, 300, 54), "Get started", ScenePictures.Rose, Color.White, closer.Close).Owner.AddComponent<DefaultButton>();
        return panel;
    }

    private static void Feature(ScreenObject features, int row, Sprite icon, string title, string text)
    {
        // Rows are 86 apart and 76 tall, which leaves a gap of 10. Rows 0, 1 and 2 start at 20,
        // 106 and 192, and the last ends at 268, inside the card's 276, so a fourth row needs a
        // taller card.
        var y = 20 + row * 86;
        var item = At(features, $"Feature{row + 1}", 18, y, 366, 76);
        Picture(item, "Icon", icon, 0, 8, 40, 40);
        CaptionAt(item, "Title", title, 58, 2, 300, 24, 17, ScenePictures.Ink, TextAlign.Left, bold: true);
        var body = CaptionAt(item, "Text", text, 58, 28, 300, 44, 14, ScenePictures.Muted, TextAlign.TopLeft);
        body.Overflow = TextOverflow.Overflow;
    }
}
