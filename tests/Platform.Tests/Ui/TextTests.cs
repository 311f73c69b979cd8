/*
 * Tests text from layout to drawn glyphs: wrapping, breaking, ellipses, rich text, links,
 * measuring and the glyph atlas. Tests of the Text component place it in a UiScene, lay the scene
 * out and then read LayoutNow or the commands of a UiRenderer; tests of the engine pass a
 * TextRequest straight to TextLayoutEngine. Coverage and HasHue read the pixels behind a draw
 * command, so a glyph that is positioned but blank does not pass.
 */
using System.Numerics;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using System.Text;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which matters for
/// tests that read shared state such as FontLibrary.Shared.
/// </summary>
[Collection("runtime")]
public sealed class TextTests
{
    [Theory]
    [InlineData("Latin", "Hello, world", false)]
    [InlineData("Cyrillic", "Привет, Ёжик", false)]
    [InlineData("Greek", "Καλημέρα ΩΨ", true)]
    [InlineData("accents", "Ça déjà vu, Zoë Ångström, naïve ŁŹŻ", false)]
    [InlineData("hearts and gender signs", "♥ ❤ ♡ ♀ ♂ ⚧", true)]
    public void Every_character_has_a_glyph_drawn_from_the_atlas(string script, string content, bool bold)
    {
        using var ui = new UiScene(900, 1800, 2);
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 440, 200);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.Bold = bold;
        ui.Layout();

        Assert.True(text.MissingGlyphCount == 0, $"{script}: {text.MissingGlyphCount} characters without a glyph");
        var glyphs = new UiRenderer(ui.Runtime).Build().Commands.Where(c => c.Kind == DrawKind.Image).ToList();
        // One image is expected for each code point that is not white space. This works because
        // the samples use precomposed letters; a separate combining mark would upset the count.
        Assert.Equal(content.EnumerateRunes().Count(r => !Rune.IsWhiteSpace(r)), glyphs.Count);
        foreach (var g in glyphs)
        {
            Assert.True(Coverage(g) > 0, $"{script}: an empty glyph");
        }
    }

    /// <summary>
    /// Adds up the bytes of the glyph's part of its page, at one byte a pixel, so zero means that
    /// nothing was rasterised there. The format is checked first because a coloured picture has
    /// four bytes a pixel and would be indexed wrongly.
    /// </summary>
    private static int Coverage(DrawCommand g)
    {
        Assert.Equal(PictureFormat.Coverage, g.Picture!.Format);
        var px = g.Picture.Pixels!;
        var sum = 0;
        for (var y = (int)g.Source.Y; y < (int)g.Source.Bottom; y++)
        {
            for (var x = (int)g.Source.X; x < (int)g.Source.Right; x++)
            {
                sum += px[y * g.Picture.Width + x];
            }
        }
        return sum;
    }

    [Fact]
    public void Glyphs_too_big_for_the_first_page_and_glyphs_past_its_end_are_drawn_from_pages_they_fit_in()
    {
        using var ui = new UiScene(1800, 1800, 1);
        var huge = ui.Root.AddChild("huge");
        huge.Rect.Place(0, 0, 1800, 900);
        var big = huge.AddComponent<Text>();
        // The canvas doubles the reference layout here: glyphs of about 600 pixels, wider than the first page.
        big.FontSize = 300;
        big.Content = "W";
        // Enough distinct large glyphs to fill a small page several times over.
        var many = ui.Root.AddChild("many");
        many.Rect.Place(0, 900, 1800, 900);
        var text = many.AddComponent<Text>();
        text.FontSize = 90;
        text.Content = "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789";
        ui.Layout();

        var glyphs = new UiRenderer(ui.Runtime).Build().Commands.Where(c => c.Kind == DrawKind.Image).ToList();
        Assert.True(glyphs.Count > 20, $"only {glyphs.Count} glyphs drawn");
        // Distinct pictures stand for atlas pages, so more than one shows that the glyphs did
        // spill over.
        Assert.True(glyphs.Select(g => g.Picture).Distinct().Count() > 1, "all glyphs on one page");
        foreach (var g in glyphs)
        {
            Assert.True(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.Right <= g.Picture!.Width && g.Source.Bottom <= g.Picture.Height, $"a glyph outside its page: {g.Source}");
            Assert.True(Coverage(g) > 0, "an empty glyph");
        }
        // Makes sure the case is really met: were the W to fit the first page, the checks above
        // would say nothing about oversized glyphs.
        Assert.True(glyphs.Max(g => Math.Max(g.Source.Width, g.Source.Height)) > GlyphAtlas.FirstPageSize, "no glyph wider than the first page was drawn");
    }

    [Fact]
    public void Glyphs_are_rasterised_at_the_window_scale()
    {
        using var small = new UiScene(450, 900, 1);
        var a = small.Root.AddChild("t");
        a.Rect.Place(0, 0, 200, 50);
        a.AddComponent<Text>().Content = "H";
        var h1 = new UiRenderer(small.Runtime).Build().Commands.Single(c => c.Kind == DrawKind.Image).Rect.Height;
        // The first scene is closed before the second opens; the using declaration disposes it
        // once more at the end of the method.
        small.Dispose();

        using var big = new UiScene(900, 1800, 2);
        var b = big.Root.AddChild("t");
        b.Rect.Place(0, 0, 200, 50);
        b.AddComponent<Text>().Content = "H";
        var h2 = new UiRenderer(big.Runtime).Build().Commands.Single(c => c.Kind == DrawKind.Image).Rect.Height;

        // The factor is near 2 and not exactly 2, so the range leaves a tenth on either side.
        Assert.InRange(h2 / h1, 1.8f, 2.2f);
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_long_words_break_inside()
    {
        using var ui = new UiScene();
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 120, 300);
        var t = o.AddComponent<Text>();
        t.Content = "one two three four";
        ui.Layout();
        var lines = t.LayoutNow().Lines;
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(l.Width <= 120.01f));
        var laid = t.LayoutNow();
        // Spaces have no glyphs, so joining the characters behind the glyphs gives the text
        // without them. A character lost or doubled at a line break would show here.
        Assert.Equal("one two three four".Replace(" ", ""), string.Concat(laid.Glyphs.Select(g => laid.Plain[g.CharIndex])));

        // A single word of 40 letters offers no break, so it can keep within 120 units only by
        // being split inside.
        t.Content = new string('W', 40);
        ui.Layout();
        Assert.True(t.LayoutNow().Lines.Count > 2);
        Assert.All(t.LayoutNow().Lines, l => Assert.True(l.Width <= 120.01f));
    }

    [Theory]
    [InlineData("<b>bold</b> plain", "bold plain")]
    [InlineData("<color=#ff0000>red</color> and <color=blue>blue</color>", "red and blue")]
    [InlineData("a <3 b", "a <3 b")]
    [InlineData("x <unknown>y</unknown>", "x <unknown>y</unknown>")]
    [InlineData("<link=\"https://e.x/?a=1&b=2\">site</link>", "site")]
    public void Rich_text_tags_are_taken_out_only_when_rich_text_is_on(string content, string plain)
    {
        using var ui = new UiScene();
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 400, 100);
        var t = o.AddComponent<Text>();
        t.Content = content;
        // While rich text is off the tags are ordinary characters and no link exists, even for the
        // sample with a link tag.
        Assert.Equal(content, t.PlainText);
        Assert.Empty(t.Links);
        t.RichText = true;
        // Switching the property is enough to change the plain text; no layout runs in between.
        // Unknown tags and a lone "<" stay as text.
        Assert.Equal(plain, t.PlainText);
    }

    [Fact]
    public void The_link_finder_finds_the_link_under_a_screen_position_and_none_between_links()
    {
        // A window twice the reference width: the canvas is centred with an offset, so screen and canvas differ.
        using var ui = new UiScene(1200, 900);
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 400, 100, 20, 30);
        var t = o.AddComponent<Text>();
        t.RichText = true;
        t.Content = "See <link=\"https://a.example/\">terms</link> and <link=\"https://b.example/\">privacy</link>.";
        ui.Layout();
        Assert.Equal(["https://a.example/", "https://b.example/"], t.Links.Select(l => l.Id));

        // A link's box is relative to its text, so the text's own corner is added before
        // converting to the window. fx runs from 0 at the left edge to 1 at the right, at half the
        // box's height.
        Vector2 Screen(RectF box, float fx) => ui.Canvas.CanvasToScreen(new Vector2(
            o.Rect.ComputedRect.X + box.X + box.Width * fx, o.Rect.ComputedRect.Y + box.Y + box.Height / 2));
        var first = t.Links[0].Rects[0];
        var second = t.Links[1].Rects[0];
        Assert.Equal(0, t.FindLink(Screen(first, 0.5f), null));
        Assert.Equal(1, t.FindLink(Screen(second, 0.5f), null));
        // Halfway between the right edge of the first link and the left edge of the second lies
        // the word "and", which belongs to neither.
        var between = (Screen(first, 1) + Screen(second, 0)) / 2;
        Assert.Equal(-1, t.FindLink(between, null));
        // A point 200 pixels lower is outside the text's box, which is 100 units high.
        Assert.Equal(-1, t.FindLink(Screen(first, 0.5f) + new Vector2(0, 200), null));
    }

    [Fact]
    public void Truncated_and_ellipsis_texts_keep_to_their_rectangle()
    {
        using var ui = new UiScene();
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 100, 40);
        var t = o.AddComponent<Text>();
        t.Content = "many words that will not fit into two short lines at all";
        t.Overflow = TextOverflow.Ellipsis;
        ui.Layout();
        var layout = t.LayoutNow();
        // The kept lines have to fit the 40 units of height, and the last glyph must be the
        // ellipsis, U+2026, which shows that text was left out.
        Assert.True(layout.ContentHeight <= 40);
        Assert.Equal(FontLibrary.Shared.Regular.Glyph(0x2026), layout.Glyphs[^1].Glyph);
    }

    [Theory]
    [InlineData("Ngô Thị Hương,")]
    [InlineData("محمد عبد الرحمن علي,")]
    [InlineData("민준 🙂 김서준 이도윤,")]
    public void A_name_too_long_for_its_row_ends_in_an_ellipsis_and_keeps_its_space_before_the_age(string name)
    {
        using var ui = new UiScene();
        var row = ui.Root.AddChild("row");
        row.Rect.Place(0, 0, 280, 42, 20, 20);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // These 8 units are what the name must leave free before the age; the assertion on the
        // line's end subtracts the same number.
        group.Spacing = 8;
        group.ChildControlHeight = true;
        var nameText = row.AddChild("name").AddComponent<Text>();
        nameText.Content = name;
        nameText.FontSize = 30;
        nameText.Bold = true;
        nameText.Wrap = false;
        nameText.Overflow = TextOverflow.Ellipsis;
        var age = row.AddChild("age").AddComponent<Text>();
        age.Content = "35";
        age.FontSize = 30;
        age.Wrap = false;
        ui.Layout();

        var box = nameText.Rect.ComputedRect;
        var line = nameText.LayoutNow().Lines.Single();
        // Guards the sample: a name that fits would pass the gap check without ever being cut.
        Assert.True(box.Width < nameText.PreferredWidth, "the name fits: nothing to show");
        // The line's Left is an offset inside the box, so the end of the visible text is box,
        // offset and width together, not the box's right edge.
        Assert.True(box.X + line.Left + line.Width <= age.Rect.ComputedRect.X - 8 + 0.01f, $"the name runs into the age: it ends at {box.X + line.Left + line.Width}, the age starts at {age.Rect.ComputedRect.X}");
        var ellipsis = FontLibrary.Shared.Bold.Glyph(0x2026);
        // The glyph is taken from the bold face because the name is bold, and glyph ids belong to
        // one face.
        var glyphs = nameText.LayoutNow().Glyphs;
        // The ellipsis ends the line as it reads: on the right of a left-to-right name, on the left of a right-to-left one.
        Assert.Equal(ellipsis, line.RightToLeft ? glyphs.MinBy(g => g.X).Glyph : glyphs.MaxBy(g => g.X).Glyph);
    }

    [Theory]
    [InlineData("Message 12 with a few more words, so that it wraps over two or three lines of its bubble.", 17, true, false, 200f)]
    [InlineData("averyveryverylongwordwithoutanyplacetobreakitatall and more", 17, true, false, 120f)]
    [InlineData("tabs\tand\nnew lines\n\nand  double  spaces   ", 15, true, false, 90f)]
    [InlineData("trailing spaces stay out of the width      ", 12, false, false, float.PositiveInfinity)]
    [InlineData("<b>bold</b> and <color=#ff0000>red</color> with a <link=\"x\">link</link> that wraps", 16, true, true, 110f)]
    [InlineData("Привет, Ёжик — well-known/half-broken ♥ words", 18, true, false, 100f)]
    [InlineData("", 17, true, false, 100f)]
    [InlineData("narrow", 17, true, false, 0f)]
    public void Measuring_gives_the_extent_of_the_full_layout(string content, float size, bool wrap, bool rich, float width)
    {
        // Measure and Layout get the same request and must agree exactly, without a tolerance,
        // including for an empty text and for a width of zero.
        var request = new TextRequest(content, size, false, rich, wrap, TextAlign.TopLeft, TextOverflow.Overflow, 1, width, float.PositiveInfinity);
        var layout = TextLayoutEngine.Layout(request);
        var (w, h) = TextLayoutEngine.Measure(request);
        Assert.Equal(layout.ContentWidth, w);
        Assert.Equal(layout.ContentHeight, h);
        // Repeated in bold and with wider line spacing, so that measuring cannot pass by ignoring
        // either.
        var bold = request with { Bold = true, LineSpacing = 1.4f };
        Assert.Equal((TextLayoutEngine.Layout(bold).ContentWidth, TextLayoutEngine.Layout(bold).ContentHeight), TextLayoutEngine.Measure(bold));
    }

    [Fact]
    public void A_long_text_measured_after_another_or_at_another_size_or_weight_is_measured_afresh()
    {
        const string a = "Message 12 with a few more words, so that it wraps over two or three lines.";
        const string b = "مرحبا! هل نلتقي يوم السبت الساعة 5 في المقهى قرب المحطة؟ and a few more words";
        static (float Width, float Height) M(string content, float size = 16, bool bold = false, float width = float.PositiveInfinity) =>
            TextLayoutEngine.Measure(new TextRequest(content, size, bold, false, true, TextAlign.TopLeft, TextOverflow.Overflow, 1, width, float.PositiveInfinity));

        // The first result is the yardstick: after another text, size, weight or width has been
        // measured, the same request must give it again, so nothing kept between calls may leak
        // from one request into another.
        var first = M(a);
        Assert.NotEqual(first, M(b));
        Assert.Equal(first, M(a));
        // Without a width limit the text is on one line, so its width grows with the size: 24 / 16
        // = 1.5.
        Assert.Equal(first.Width * 1.5f, M(a, size: 24).Width, 0.01f);
        Assert.True(M(a, bold: true).Width > first.Width, "the bold text is no wider than the regular one");
        Assert.True(M(a, width: 200).Height > first.Height, "the text does not wrap at a narrower width");
        Assert.Equal(first, M(a));
    }

    [Theory]
    [InlineData("Latin words", "one |two |three |four |five", 60f)]
    [InlineData("hyphenated words", "well-|known |half-|broken |words", 70f)]
    [InlineData("Chinese between characters, never before closing punctuation", "你|好，|世|界|你|好。|再|见|朋|友", 50f)]
    [InlineData("Latin beside Chinese", "Hello |世|界|你|好|朋|友", 60f)]
    [InlineData("Arabic at spaces", "مرحبا |بكم |في |المدينة |الجميلة", 70f)]
    [InlineData("Thai between words", "สวัสดี|ครับ |ยินดี|ที่|ได้|รู้|จัก|คุณ", 60f)]
    [InlineData("Hindi at spaces", "मुझे |तुम्हारी |तस्वीरें |पसंद |आईं", 70f)]
    public void Lines_break_only_where_the_line_breaking_rules_allow(string what, string marked, float width)
    {
        // Bars in the sample mark the permitted breaks and are taken out before layout.
        var text = marked.Replace("|", "");
        var allowed = new HashSet<int>();
        for (int i = 0, at = 0; i < marked.Length; i++)
        {
            if (marked[i] == '|')
            {
                // The index counts only characters other than bars, so it is a position in the
                // cleaned text: "one |two" allows a line to start at 4.
                allowed.Add(at);
            }
            else
            {
                at++;
            }
        }
        var layout = TextLayoutEngine.Layout(new TextRequest(text, 16, false, false, true, TextAlign.TopLeft, TextOverflow.Overflow, 1, width, float.PositiveInfinity));
        Assert.True(layout.Lines.Count > 1, $"{what}: one line");
        Assert.Equal(0, layout.MissingGlyphs);
        // The first line starts at 0 without a break, so it is left out. Not every permitted break
        // has to be used; a line just may not start anywhere else.
        foreach (var line in layout.Lines.Skip(1))
        {
            Assert.True(allowed.Contains(line.CharStart), $"{what}: a line starts inside \"{text[Math.Max(0, line.CharStart - 3)..Math.Min(text.Length, line.CharStart + 3)]}\" at {line.CharStart}");
        }
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f, $"{what}: a line of {l.Width}"));
    }

    [Fact]
    public void A_still_frame_and_a_text_shown_again_shape_nothing()
    {
        using var ui = new UiScene(900, 1800, 2);
        // Four texts are made but only the first gets content at this point; the others receive
        // the same content later, when its shaping is already done.
        var texts = new List<Text>();
        for (var i = 0; i < 4; i++)
        {
            var o = ui.Root.AddChild($"t{i}");
            o.Rect.Place(0, i * 100, 300, 100);
            texts.Add(o.AddComponent<Text>());
        }
        texts[0].Content = "مرحبا! هل نلتقي يوم السبت الساعة 5 في المقهى؟ 🙂 नमस्ते 你好 still frame";
        ui.Layout();
        var renderer = new UiRenderer(ui.Runtime);
        renderer.Build();
        // The counter belongs to the thread, so layout and drawing have to stay on the test's
        // thread for the comparison at the end to mean anything. It is read after the first build,
        // when the needed shaping is over.
        var shaped = TextShaper.ShapedOnThisThread;

        ui.Host.Step(3);
        renderer.Build();
        foreach (var t in texts.Skip(1))
        {
            t.Content = texts[0].Content;
        }
        ui.Layout();
        renderer.Build();
        Assert.Equal(shaped, TextShaper.ShapedOnThisThread);
    }

    [Fact]
    public void Characters_no_font_has_are_boxes_and_their_scripts_are_named_once_a_run_while_installed_fonts_draw_the_rest()
    {
        using var ui = new UiScene(900, 1800, 2);
        var o = ui.Root.AddChild("t");
        o.Rect.Place(0, 0, 400, 100);
        var text = o.AddComponent<Text>();
        // Khitan small script has no font here; the Chinese and the emoji have theirs.
        text.Content = "王 \U00018B00\U00018B01 🙂";
        ui.Layout();
        var glyphs = new UiRenderer(ui.Runtime).Build().Commands.Where(c => c.Kind == DrawKind.Image).ToList();

        // The two Khitan characters count as missing but are still drawn as boxes, so with the
        // Chinese character and the emoji there are 4 images.
        Assert.Equal(2, text.MissingGlyphCount);
        Assert.Equal(4, glyphs.Count);
        // The emoji comes from a colour picture and the other three from coverage pages, which is
        // how they are told apart. Single also fails if a second glyph were in colour.
        var emoji = glyphs.Single(g => g.Picture!.Format == PictureFormat.Rgba);
        Assert.True(HasHue(emoji), "the emoji is not drawn in colour");
        Assert.All(glyphs.Where(g => g != emoji), g => Assert.True(Coverage(g) > 0));

        // A second text with another character of the same script must not add a line to the log,
        // although it is a new text and a new character.
        var second = ui.Root.AddChild("again").AddComponent<Text>();
        second.Owner.Rect.Place(0, 100, 400, 100);
        second.Content = "\U00018B02";
        ui.Layout();
        new UiRenderer(ui.Runtime).Build();
        // The line names the script by its four-letter code, Kits, and must occur once for both
        // texts together.
        var named = ui.Host.Logged.Lines.Where(l => l.Text.StartsWith("No installed font", StringComparison.Ordinal)).ToList();
        Assert.True(named.Count == 1 && named[0].Text.Contains("Kits", StringComparison.Ordinal), string.Join("\n", named.Select(l => l.Text)));
    }

    /// <summary>
    /// True once a pixel's neighbouring channels differ by more than 40: 200, 150, 60 passes, while
    /// a grey has equal channels and does not. First and third need no check of their own, since a
    /// difference above 80 between them shows in one of the two pairs.
    /// </summary>
    private static bool HasHue(DrawCommand g)
    {
        var px = g.Picture!.Pixels!;
        for (var y = (int)g.Source.Y; y < (int)g.Source.Bottom; y++)
        {
            for (var x = (int)g.Source.X; x < (int)g.Source.Right; x++)
            {
                var i = (y * g.Picture.Width + x) * 4;
                if (Math.Abs(px[i] - px[i + 1]) > 40 || Math.Abs(px[i + 1] - px[i + 2]) > 40)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
