using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop.Samples;

/// <summary>
/// A sample screen of the toolkit's texts: a line mixing scripts, a grid with one character a cell (Latin,
/// Cyrillic, Greek, accented letters, hearts and gender signs), the first cell holding a character no font has, so
/// that a test can tell a drawn glyph from a missing-glyph box by the ink in each cell, and below it names in their
/// own scripts and directions, one a row, that a test can hold against another renderer's drawing of them.
/// </summary>
public static class GlyphSample
{
    /// <summary>The characters of the grid, cell by cell; the first has no glyph in any font.</summary>
    public static readonly string[] Cells =
    [
        char.ConvertFromUtf32(0x10FFFD),
        "A", "g", "Ж", "я", "Щ", "Ы", "Ω", "λ", "Σ",
        "ψ", "é", "Å", "ñ", "ç", "ø", "ß", "Ł", "ő",
        "♥", "❤", "♀", "♂", "⚥", "€", "Ё", "ў", "ή",
    ];

    /// <summary>The mixed line shown above the grid.</summary>
    public const string Line = "Hello, Привет, Γειά σου, Crème brûlée ♥ ♀ ♂";

    /// <summary>The names shown below the grid, one a row.</summary>
    public static readonly string[] Names =
    [
        "محمد علي", "अर्जुन", "王伟", "דוד", "민준 🙂", "Zoë 💕 ✨",
        "Ngô Thị Hương, 35", "Ali علي 42", "สมชาย ใจดี", "አበበ በቀለ", "さくら 桜子",
    ];

    /// <summary>Font size of the names, in canvas units.</summary>
    public const float NameSize = 24;

    /// <summary>A name's row in canvas units.</summary>
    public static RectF NameRow(int index) => new(15, 500 + index * 36, 420, 36);

    /// <summary>Columns of the grid.</summary>
    public const int Columns = 7;

    /// <summary>A cell's rectangle in canvas units (the reference layout is 450 x 900).</summary>
    public static RectF Cell(int index) => new(15 + index % Columns * 60, 200 + index / Columns * 70, 60, 70);

    /// <summary>Builds the sample into a scene and logs how many glyphs the texts miss.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Glyphs");
        root.AddComponent<Canvas>();
        var background = root.AddChild("Background");
        background.Rect.Stretch();
        background.AddComponent<Image>().Color = Color.White;

        var line = Label(root, "Line", Line, 22);
        line.Rect.Place(0, 0, 430, 60, 10, 100);
        line.Wrap = true;
        var missing = line.MissingGlyphCount;
        for (var i = 0; i < Cells.Length; i++)
        {
            var r = Cell(i);
            var cell = Label(root, $"Cell {i}", Cells[i], 40);
            cell.Rect.Place(0, 0, r.Width, r.Height, r.X, r.Y);
            cell.Alignment = TextAlign.Center;
            if (i > 0)
            {
                missing += cell.MissingGlyphCount;
            }
        }
        for (var i = 0; i < Names.Length; i++)
        {
            var r = NameRow(i);
            var name = Label(root, $"Name {i}", Names[i], NameSize);
            name.Rect.Place(0, 0, r.Width, r.Height, r.X, r.Y);
            name.Alignment = TextAlign.Left;
            name.Wrap = false;
            missing += name.MissingGlyphCount;
        }
        scene.Runtime.Log.Info($"glyph sample: {missing} glyphs missing outside the reference cell");
    }

    private static Text Label(ScreenObject parent, string name, string content, float size)
    {
        var o = parent.AddChild(name);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = Color.Black;
        return text;
    }
}
