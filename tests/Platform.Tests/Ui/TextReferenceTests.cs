/*
 * Shapes and orders sample lines with the text engine and compares the outcome with hb-shape,
 * fribidi and the standard library's grapheme clusters. The two tool tests share the Lines samples
 * and start the tool as a process through Tool. The tools count in code points and font units
 * while the engine counts in UTF-16 units and pixels, so the helpers convert indices and the tests
 * scale positions before comparing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dating.Platform.Ui;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// What the text engine lays out, held against the command-line tools of the reference libraries: the glyph ids and
/// positions of every run against hb-shape with the same font file, and the visual order of every line against
/// fribidi. Skipped where the tools are not installed.
/// </summary>
[Collection("runtime")]
public sealed class TextReferenceTests
{
    private const float Size = 20;

    // Names, mixed-direction lines, numbers in right-to-left text, emoji sequences with skin tones and joiners.
    public static TheoryData<string, string> Lines => new()
    {
        { "Latin", "Ngô Thị Hương, 35" },
        { "Latin", "Zoë 💕 ✨" },
        { "Latin", "office AVATAR Wave" },
        { "Greek", "Ελένη Παπαδοπούλου, 29" },
        { "Cyrillic", "Анастасия Ёлкина" },
        { "Arabic", "محمد علي" },
        { "Arabic", "Ali علي 42" },
        { "Arabic", "عمري ٣٥ سنة" },
        { "Arabic", "العمر 35 سنة (تقريبا)" },
        { "Hebrew", "דוד" },
        { "Hebrew", "שלום (עולם) 123" },
        { "Hebrew", "דוד David 28 כהן" },
        { "Devanagari", "अर्जुन" },
        { "Devanagari", "प्रिया क्षत्रिय" },
        { "Bengali", "অর্জুন রায়" },
        { "Tamil", "தமிழ்செல்வி" },
        { "Han", "王伟" },
        { "Han", "李娜，你好！" },
        { "Japanese", "さくら 桜子 カタカナ" },
        { "Hangul", "민준 🙂" },
        { "Hangul", "지우야 안녕" },
        { "Thai", "สมชาย ใจดี" },
        { "Ethiopic", "አበበ በቀለ" },
        { "Georgian", "ნინო ბერიძე" },
        { "Armenian", "Արամ Խաչատրյան" },
        { "Gujarati", "ગુજરાતી" },
        { "Telugu", "తెలుగు" },
        { "Sinhala", "ශ්‍රී ලංකා" },
        { "Khmer", "សុខា" },
        { "Emoji", "👩🏽‍💻" },
        { "Emoji", "👨‍👩‍👧‍👦 🇯🇵 🇧🇷" },
        { "Emoji", "❤️‍🔥 👋🏿 hi" },
        { "mixed", "Hello مرحبا World" },
        { "mixed", "Yuki ゆき 🙂 محمد" },
        { "mixed", "محمد 🙂 علي" },
        { "mixed", "שלום abc, def! עולם" },
    };

    /// <summary>
    /// Comparison goes run by run, because a run has one face and one direction, which is what a
    /// single hb-shape call takes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Lines))]
    public void Every_run_has_the_glyphs_and_positions_hb_shape_gives_for_the_same_font_file(string script, string line)
    {
        Skip.IfNot(Tool.Exists("hb-shape"), "hb-shape (libharfbuzz-bin) is not installed");
        var layout = TextLayoutEngine.Layout(Request(line));
        Assert.True(layout.MissingGlyphs == 0, $"{script}: {layout.MissingGlyphs} characters without a font in \"{line}\"");
        TextAnalysis analysis;
        // The shared font library is used under its Gate here, and the analysis is taken out of
        // the lock for reading.
        lock (FontLibrary.Shared.Gate)
        {
            analysis = TextAnalysis.Of(line, null, false, Size, FontLibrary.Shared);
        }

        foreach (var run in analysis.Runs)
        {
            // A glyph belongs to the run whose half-open range holds its character index, so a
            // glyph at run.End falls to the next run.
            var ours = layout.Glyphs.Where(g => g.CharIndex >= run.Start && g.CharIndex < run.End).ToList();
            var file = run.Face.File;
            Assert.True(file != null, $"{script}: the face of \"{line[run.Start..run.End]}\" has no file");
            // An odd embedding level means right to left. The tool gets only the run's text, so
            // its clusters count from the run's start, and run.Start is added to look a character
            // up in the line.
            var reference = HbShape(file!, run.Face.FileIndex, line[run.Start..run.End], (run.Level & 1) != 0);
            // Spaces are not drawn: the reference's spaces only move the pen.
            var drawn = reference.Where(r => !IsSpace(line[run.Start + r.Cluster])).ToList();
            var what = $"{script}: \"{line[run.Start..run.End]}\" in {Path.GetFileName(file)}";
            // Equal sequences also mean equal counts, which the loop below needs to index both
            // lists together.
            Assert.True(drawn.Select(r => r.Glyph).SequenceEqual(ours.Select(g => g.Glyph)),
                $"{what}: glyphs {string.Join(",", ours.Select(g => g.Glyph))}, reference {string.Join(",", drawn.Select(r => r.Glyph))}");
            // The reference is in font units: in a face of 1000 units per em, an advance of 500
            // becomes 500 × 20 / 1000 = 10 pixels.
            var scale = Size / run.Face.UnitsPerEm;
            for (var i = 0; i < ours.Count; i++)
            {
                // Both sides are measured from the run's first drawn glyph, so where the run
                // stands in the line does not matter. A run of spaces has no glyphs and skips the
                // loop.
                var expected = (drawn[i].X - drawn[0].X) * scale;
                var actual = ours[i].X - ours[0].X;
                Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: glyph {i} at {actual}, reference {expected}");
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Lines))]
    public void Every_line_is_in_the_visual_order_fribidi_gives(string script, string line)
    {
        Skip.IfNot(Tool.Exists("fribidi"), "fribidi (libfribidi-bin) is not installed");
        var layout = TextLayoutEngine.Layout(Request(line));
        Assert.Single(layout.Lines);
        // Visual gives the logical index shown at a visual position. Both orders are reduced to
        // clusters, so the order of code units inside one character makes no difference.
        var ours = Clusters(line, Enumerable.Range(0, line.Length).Select(v => layout.Visual[v]));
        var reference = Clusters(line, FribidiVisualToLogical(line));
        Assert.True(reference.SequenceEqual(ours), $"{script}: \"{line}\" shown as \"{string.Concat(ours)}\", reference \"{string.Concat(reference)}\"");
    }

    [Fact]
    public void The_user_perceived_characters_are_the_grapheme_clusters_of_the_standard_library()
    {
        // The extra lines add conjuncts, conjoining Hangul letters, prefixed and stacked marks and
        // a Windows line break to the shared samples. No tool is needed, so this test is not
        // skipped.
        var lines = Lines.Select(row => (string)row[1]).Concat(["नमस्ते क्षत्रिय", "각\u1100\u1161\u11A8각", "กำลัง ດຳ", "\u0D4Eക", "a\u0600b", "Zoe\u0308\u0301!", "x\r\ny"]);
        foreach (var line in lines)
        {
            List<int> ours;
            lock (FontLibrary.Shared.Gate)
            {
                ours = [.. TextAnalysis.Of(line, null, false, Size, FontLibrary.Shared).Clusters.Select(c => c.Start)];
            }
            // A line break is a cluster of its own, also in "\r\n".
            var expected = StringInfo.ParseCombiningCharacters(line).SelectMany(s => line.AsSpan(s).StartsWith("\r\n") ? new[] { s, s + 1 } : [s]);
            Assert.True(expected.SequenceEqual(ours), $"\"{line}\": clusters at {string.Join(",", ours)}");
        }
    }

    /// <summary>
    /// Without wrapping and with unlimited width and height, the sample stays on one line and
    /// nothing is cut, as the tools' output assumes.
    /// </summary>
    private static TextRequest Request(string line) =>
        new(line, Size, false, false, false, TextAlign.Left, TextOverflow.Overflow, 1, float.PositiveInfinity, float.PositiveInfinity);

    private static bool IsSpace(char c) => c == ' ';

    // The user-perceived characters in the order the UTF-16 indices visit them (a cluster counts once).
    private static List<string> Clusters(string line, IEnumerable<int> order)
    {
        // An index belongs to the last cluster that starts at or before it. For "a🙂" the starts
        // are 0 and 1, so the order 0, 1, 2 gives clusters 0, 1, 1 and two entries. A cluster
        // visited again after another one is listed again, which exposes a split character.
        var starts = StringInfo.ParseCombiningCharacters(line);
        var shown = new List<string>();
        var last = -1;
        foreach (var index in order)
        {
            var k = Array.FindLastIndex(starts, s => s <= index);
            if (k != last)
            {
                var end = k + 1 < starts.Length ? starts[k + 1] : line.Length;
                shown.Add(line[starts[k]..end]);
                last = k;
            }
        }
        return shown;
    }

    /// <summary>
    /// Turns the tool's advances into positions: a glyph stands at the pen plus its own offset, and
    /// only the advance moves the pen. After an advance of 500, a glyph with offset 20 is at 520
    /// font units.
    /// </summary>
    private static List<(uint Glyph, int Cluster, float X)> HbShape(string file, int index, string text, bool rtl)
    {
        // Glyph names are switched off so that "g" is a number and can be compared with the
        // engine's glyph ids.
        var json = Tool.Run("hb-shape", "", $"--font-file={file}", $"--face-index={index}", "--no-glyph-names", "--output-format=json",
            $"--direction={(rtl ? "rtl" : "ltr")}", $"--text={text}");
        var glyphs = new List<(uint, int, float)>();
        var pen = 0f;
        var units = CodePointStarts(text);
        foreach (var g in JsonDocument.Parse(json).RootElement.EnumerateArray())
        {
            // hb-shape's clusters count code points; ours count UTF-16 units.
            var cluster = units[g.GetProperty("cl").GetInt32()];
            glyphs.Add((g.GetProperty("g").GetUInt32(), cluster, pen + g.GetProperty("dx").GetSingle()));
            pen += g.GetProperty("ax").GetSingle();
        }
        return glyphs;
    }

    // fribidi's visual-to-logical map counts code points too.
    private static IEnumerable<int> FribidiVisualToLogical(string line)
    {
        var output = Tool.Run("fribidi", line + "\n", "--nopad", "--nobreak", "--novisual", "--vtol").Trim();
        var units = CodePointStarts(line);
        return output.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => units[int.Parse(s, CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// The list is indexed by code point and holds UTF-16 positions. "a🙂b" gives 0, 1, 3, so code
    /// point 2 is the character at 3.
    /// </summary>
    private static List<int> CodePointStarts(string text)
    {
        var units = new List<int>();
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            units.Add(i);
        }
        return units;
    }

    private static class Tool
    {
        public static bool Exists(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

        /// <summary>
        /// Arguments go through ArgumentList without a shell, so sample text with spaces or quotes
        /// arrives as it is. Input is closed so that a tool reading to its end can finish, and the
        /// output is read before waiting, since a tool blocked on a full pipe would not exit.
        /// </summary>
        public static string Run(string name, string input, params string[] args)
        {
            var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            p.StandardInput.Write(input);
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
    }
}
