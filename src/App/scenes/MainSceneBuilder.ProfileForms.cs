using System.Numerics;
using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>The pieces both profile forms are made of: captions, inputs, the gender toggles and wide buttons.</summary>
public sealed partial class MainSceneBuilder
{
    private static readonly Color FormInk = ScenePictures.Ink;
    private static readonly Color FormMuted = ScenePictures.Muted;
    private static readonly Color FormField = Color.FromHex("#f3eef1");
    private static readonly Color FormAccent = ScenePictures.Rose;
    private const float ToggleHeight = 34;

    /// <summary>A fixed-size object anchored at the top centre of its parent, its top edge at y.</summary>
    private static ScreenObject TopPlaced(ScreenObject parent, string name, float width, float height, float y, float x = 0)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0.5f, 0f, width, height, x, y);
        return o;
    }

    private static Text FormText(ScreenObject parent, string name, string content, float width, float height, float y, float size, Color color, bool bold = false, TextAlign align = TextAlign.Left)
    {
        var text = TopPlaced(parent, name, width, height, y).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A caption over an input and the input itself; returns the input.</summary>
    private static InputField FormInput(ScreenObject parent, string name, string caption, string placeholder, float y, float height = 44, bool multiLine = false)
    {
        FormText(parent, name + "Caption", caption, 390, 20, y, 14, FormMuted, bold: true);
        var o = TopPlaced(parent, name, 390, height, y + 22);
        var background = o.AddComponent<Image>();
        background.Color = FormField;
        background.CornerRadius = 12;
        var input = o.AddComponent<InputField>();
        input.Placeholder = placeholder;
        input.FontSize = 17;
        input.MultiLine = multiLine;
        input.TargetGraphic = background;
        if (!multiLine)
        {
            input.OnSubmit.AddListener(_ => ViewerKeys.PressDefaultButtonOf(input.Owner));
        }
        Accessible.Named(o, caption).Description = placeholder;
        return input;
    }

    /// <summary>The line under a field that says why it blocks the form, in the accent colour; empty while it does not.</summary>
    private static Text ProblemLine(ScreenObject parent, string name, float y) =>
        FormText(parent, name + "Problem", "", 390, 16, y, 13, FormAccent);

    /// <summary>The reason lines under a form's name, age and gender fields, kept by one <see cref="FieldProblems"/>.</summary>
    private static void FieldProblemLines(ScreenObject window, InputField name, InputField age, ToggleGroup genders)
    {
        var problems = window.AddComponent<FieldProblems>();
        problems.NameField = name;
        problems.AgeField = age;
        problems.toggleGroupSex = genders;
        problems.nameProblem = ProblemLine(window, "NameField", Bottom(name.Owner) + 2);
        problems.ageProblem = ProblemLine(window, "AgeField", Bottom(age.Owner) + 2);
        problems.genderProblem = ProblemLine(window, "GenderToggles", Bottom(genders.Owner) + 2);
    }

    // The bottom edge of an object placed with TopPlaced.
    private static float Bottom(ScreenObject o) => o.Rect.AnchoredPosition.Y + o.Rect.SizeDelta.Y;

    /// <summary>
    /// The text an about input shows, as a Text the forms read on saving: the toolkit's input draws its own text,
    /// so this hidden copy follows every change of it.
    /// </summary>
    private static Text ShownTextOf(InputField input)
    {
        var o = input.Owner.AddChild("ShownText");
        o.SetActive(false);
        var shown = o.AddComponent<Text>();
        shown.Content = input.Text;
        input.OnValueChanged.AddListener(value => shown.Content = value);
        return shown;
    }

    /// <summary>
    /// Eight gender toggles in two columns, named as the gender toggle table names them, in one group on the
    /// returned container. A toggle's caption is its name without the "Toggle" prefix.
    /// </summary>
    private static ToggleGroup GenderToggles(ScreenObject parent, string name, float y, out List<Toggle> toggles)
    {
        FormText(parent, name + "Caption", "I am", 390, 20, y, 14, FormMuted, bold: true);
        var box = TopPlaced(parent, name, 390, 4 * ToggleHeight + 3 * 8, y + 22);
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(191, ToggleHeight);
        grid.Spacing = new Vector2(8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.FitsWidth = true;
        var group = box.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;
        toggles = [];
        foreach (var (toggleName, _) in MySettings.GenderToggles)
        {
            var o = box.AddChild(toggleName);
            var background = o.AddComponent<Image>();
            background.Color = FormField;
            background.CornerRadius = ToggleHeight / 2;
            var mark = o.AddChild("Checkmark");
            mark.Rect.Stretch();
            var markImage = mark.AddComponent<Image>();
            markImage.Color = FormAccent;
            markImage.CornerRadius = ToggleHeight / 2;
            markImage.RaycastTarget = false;
            var caption = o.AddChild("Caption");
            caption.Rect.Stretch(8, 0, 8, 0);
            var text = caption.AddComponent<Text>();
            text.Content = toggleName["Toggle".Length..];
            text.FontSize = 15;
            text.Color = FormInk;
            text.Alignment = TextAlign.Center;
            text.RaycastTarget = false;
            var toggle = o.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Checkmark = markImage;
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => text.Color = on ? Color.White : FormInk);
            toggles.Add(toggle);
        }
        return group;
    }

    /// <summary>
    /// A round photo frame: the picture covers the frame whatever its shape (an aspect fitter with its helper on the
    /// image, clipped by the frame), and a ring in the window's colour rounds it off. Returns the image.
    /// </summary>
    private static Image RoundPhoto(ScreenObject parent, string name, float size, float y, float x, Color around)
    {
        var frame = TopPlaced(parent, name + "Frame", size, size, y, x);
        frame.AddComponent<RectMask>();
        var photo = frame.AddChild(name);
        photo.Rect.Place(0.5f, 0.5f, size, size);
        var image = photo.AddComponent<Image>();
        var fitter = photo.AddComponent<RatioFitter>();
        fitter.Mode = RatioFitMode.EnvelopeParent;
        fitter.Ratio = 1;
        photo.AddComponent<AspectRatioHelper>();
        var ring = frame.AddChild("Ring");
        ring.Rect.Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = RingPicture((int)size * 2, around);
        ringImage.RaycastTarget = false;
        return image;
    }

    // A square of the surrounding colour with a round hole, laid over a square photo to make it round.
    private static Sprite RingPicture(int size, Color around) => Sprite.Whole(PictureMaker.Draw(size, size, c =>
    {
        c.Clear(new SkiaSharp.SKColor((byte)(around.R * 255), (byte)(around.G * 255), (byte)(around.B * 255), (byte)(around.A * 255)));
        using var hole = new SkiaSharp.SKPaint { BlendMode = SkiaSharp.SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(size / 2f, size / 2f, size / 2f, hole);
    }));

    /// <summary>A wide rounded button with a caption.</summary>
    private static Button WideButton(ScreenObject parent, string name, string caption, float width, float height, float y, Color fill, Color ink, float x = 0)
    {
        var o = TopPlaced(parent, name, width, height, y, x);
        var background = o.AddComponent<Image>();
        background.Color = fill;
        background.CornerRadius = height / 2;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = background;
        var label = o.AddChild("Label");
        label.Rect.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = 17;
        text.Bold = true;
        text.Color = ink;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        return button;
    }
}
