using System.Globalization;
using HarfBuzzSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// A text taken apart for layout: its user-perceived characters (grapheme clusters) in logical order with their
/// direction levels and widths, and its runs of one face, script and direction, each shaped. Lines are cut from the
/// clusters; only the cut changes with the width. One analysis can be filled again for another text, so that laying
/// out thousands of texts leaves nothing behind for the collector to copy.
/// </summary>
internal sealed class TextAnalysis
{
    // Where lines may break and the direction levels, worked out for one text at a time under the font library's lock.
    private static bool[] breakScratch = new bool[256];
    private static byte[] levelScratch = new byte[256];
    private static byte[] paragraphLevelScratch = new byte[256];
    private readonly List<TextRun> made = [];
    private bool breaksKnown;

    /// <summary>The visible characters.</summary>
    public string Plain { get; private set; } = "";

    /// <summary>The rich text's tags taken out (bold, colours, links), when it is rich text.</summary>
    public RichText? Rich { get; private set; }

    /// <summary>The grapheme clusters in logical order (a line break is one of its own).</summary>
    public List<TextCluster> Clusters { get; } = [];

    /// <summary>The shaped runs in logical order.</summary>
    public List<TextRun> Runs { get; } = [];

    /// <summary>Clusters that no face could draw.</summary>
    public int Missing { get; private set; }

    /// <summary>Takes the text apart, at a font size, with bold per character (from its tags) or throughout.</summary>
    public static TextAnalysis Of(string plain, RichText? rich, bool baseBold, float size, FontLibrary lib) =>
        new TextAnalysis().Fill(plain, rich, baseBold, size, lib);

    /// <summary>Takes another text apart into this analysis, as <see cref="Of"/> does; what it held before is gone.</summary>
    public TextAnalysis Fill(string plain, RichText? rich, bool baseBold, float size, FontLibrary lib)
    {
        Plain = plain;
        Rich = rich;
        breaksKnown = false;
        var bold = rich?.Bold;
        // Texts with nothing right to left in them are at level 0 throughout and need no levels.
        byte[]? levels = null;
        byte[]? paragraphLevels = null;
        if (NeedsBidi(plain))
        {
            if (levelScratch.Length < plain.Length)
            {
                levelScratch = new byte[Math.Max(plain.Length, levelScratch.Length * 2)];
                paragraphLevelScratch = new byte[levelScratch.Length];
            }
            levels = levelScratch;
            paragraphLevels = paragraphLevelScratch;
            for (var start = 0; start <= plain.Length;)
            {
                var end = plain.IndexOf('\n', start);
                if (end < 0)
                {
                    end = plain.Length;
                }
                var level = Icu.ParagraphLevels(plain.AsSpan(start, end - start), levels.AsSpan(start, end - start));
                paragraphLevels.AsSpan(start, end - start).Fill(level);
                if (end < plain.Length)
                {
                    levels[end] = level;
                    paragraphLevels[end] = level;
                }
                start = end + 1;
            }
        }

        var clusters = Clusters;
        var runs = Runs;
        clusters.Clear();
        clusters.EnsureCapacity(plain.Length);
        runs.Clear();
        var missing = 0;
        TextRun? run = null;
        for (var i = 0; i < plain.Length;)
        {
            var length = ClusterLength(plain, i);
            var c = plain[i];
            var cluster = new TextCluster { Start = i, End = i + length, Level = levels?[i] ?? 0, ParagraphLevel = paragraphLevels?[i] ?? 0, Run = -1 };
            if (c == '\n')
            {
                cluster.Newline = true;
                run = null;
            }
            else if (c == '\t')
            {
                cluster.Space = true;
                cluster.Advance = lib.Regular.Advance(' ') * size * 4;
                run = null;
            }
            else if (c < 0x20 || c == 0x7f)
            {
                cluster.Space = true;
                run = null;
            }
            else
            {
                var isBold = bold?[i] ?? baseBold;
                var span = plain.AsSpan(i, length);
                var miss = false;
                var face = length == 1 && c < 0x80 ? (isBold ? lib.Bold : lib.Regular)
                    : length == 1 ? lib.ResolveChar(c, isBold, out miss)
                    : lib.ResolveCluster(span, isBold, out miss);
                missing += miss ? 1 : 0;
                cluster.Space = c == ' ' || c == 0x3000 || (c != 0xa0 && length == 1 && char.IsWhiteSpace(c));
                var script = ScriptOf(span);
                var real = Scripts.IsReal(script);
                if (run == null || run.Face != face || run.Level != cluster.Level || (real && run.HasScript && run.Script != script))
                {
                    run = NewRun(i, face, cluster.Level, clusters.Count);
                }
                if (real && !run.HasScript)
                {
                    run.Script = script;
                    run.HasScript = true;
                }
                run.End = i + length;
                run.EndCluster = clusters.Count + 1;
                cluster.Run = runs.Count - 1;
            }
            clusters.Add(cluster);
            i += length;
        }

        Missing = missing;
        foreach (var r in runs)
        {
            // Only the widths are kept: the glyphs are shaped again (from the kept words) when the text is drawn.
            AddAdvances(r, TextShaper.ShapeWords(r.Face, plain.AsSpan(r.Start, r.End - r.Start), (r.Level & 1) != 0, r.Script), size);
        }
        return this;
    }

    /// <summary>Marks the clusters a line may start at (UAX #14); worked out once, when a line first needs cutting.</summary>
    public void FindBreaks()
    {
        if (breaksKnown)
        {
            return;
        }
        breaksKnown = true;
        if (breakScratch.Length < Plain.Length + 1)
        {
            breakScratch = new bool[Math.Max(Plain.Length + 1, breakScratch.Length * 2)];
        }
        var allowed = breakScratch.AsSpan(0, Plain.Length + 1);
        for (var start = 0; start < Plain.Length;)
        {
            var end = Plain.IndexOf('\n', start);
            if (end < 0)
            {
                end = Plain.Length;
            }
            Icu.LineBreakOpportunities(Plain.AsSpan(start, end - start), allowed.Slice(start, end - start));
            start = end + 1;
        }
        var clusters = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Clusters);
        for (var k = 0; k < clusters.Length; k++)
        {
            clusters[k].BreakBefore = allowed[clusters[k].Start];
        }
    }

    /// <summary>
    /// The index of the cluster in [from, to) that holds a character, looked for from cluster <paramref name="near"/>:
    /// glyphs come in order of their characters, forwards or (right to left) backwards, so the walk is short.
    /// </summary>
    public int ClusterAt(int charIndex, int near, int from, int to)
    {
        var clusters = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Clusters);
        var k = Math.Clamp(near, from, to - 1);
        while (k > from && clusters[k].Start > charIndex)
        {
            k--;
        }
        while (k + 1 < to && clusters[k + 1].Start <= charIndex)
        {
            k++;
        }
        return k;
    }

    // The next run of this fill, one made by an earlier fill where there is one.
    private TextRun NewRun(int start, FontFace face, byte level, int firstCluster)
    {
        TextRun run;
        if (Runs.Count < made.Count)
        {
            run = made[Runs.Count];
            run.Face = face;
            run.Script = Scripts.Common;
            run.HasScript = false;
        }
        else
        {
            run = new TextRun { Face = face };
            made.Add(run);
        }
        run.Start = start;
        run.Level = level;
        run.FirstCluster = firstCluster;
        Runs.Add(run);
        return run;
    }

    private void AddAdvances(TextRun run, List<(int Offset, ShapedRun Shaped)> words, float size)
    {
        var clusters = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Clusters);
        var k = run.FirstCluster;
        foreach (var (offset, shaped) in words)
        {
            for (var g = 0; g < shaped.Glyphs.Length; g++)
            {
                k = ClusterAt(run.Start + offset + shaped.Clusters[g], k, run.FirstCluster, run.EndCluster);
                clusters[k].Advance += shaped.Advances[g] * size;
            }
        }
    }

    private static int ClusterLength(string plain, int i)
    {
        // Printable ASCII followed by ASCII (or the end) is a cluster of one: most of most texts.
        if (plain[i] is >= ' ' and < '\x7f' && (i + 1 == plain.Length || plain[i + 1] < 0x80))
        {
            return 1;
        }
        if (StandsAlone(plain[i]) && (i + 1 == plain.Length || Starts(plain[i + 1])))
        {
            return 1;
        }
        var length = Math.Max(1, StringInfo.GetNextTextElementLength(plain.AsSpan(i)));
        // A line break ends a cluster ("\r\n" is one); it is a cluster of its own.
        var nl = plain.AsSpan(i, length).IndexOf('\n');
        return nl switch
        {
            0 => 1,
            > 0 => nl,
            _ => length,
        };
    }

    // A character of the basic plane that ends its cluster unless the next one joins it: not a control, format
    // character or surrogate, not a Hangul jamo, not the one such letter that joins what follows (Malayalam dot reph).
    private static bool StandsAlone(char c) => c >= 0x20 && !IsJamo(c) && c != '\u0D4E'
        && char.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate);

    // A character that begins a cluster of its own after any that stands alone: no mark, joiner, selector, surrogate
    // or jamo, and not the two vowel signs of Thai and Lao that are letters by category yet join the letter before.
    private static bool Starts(char c) => c >= 0x20 && !IsJamo(c) && c is not ('\u0E33' or '\u0EB3')
        && char.GetUnicodeCategory(c) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.Control);

    private static bool IsJamo(char c) => c is (>= '\u1100' and <= '\u11FF') or (>= '\uA960' and <= '\uA97F') or (>= '\uD7B0' and <= '\uD7FF');

    private static Script ScriptOf(ReadOnlySpan<char> cluster)
    {
        var c = cluster[0];
        if (c < 0x80)
        {
            return char.IsAsciiLetter(c) ? Scripts.Latin : Scripts.Common;
        }
        System.Text.Rune.DecodeFromUtf16(cluster, out var rune, out _);
        return Scripts.Of(rune.Value);
    }

    // Texts with no right-to-left character and no direction control are left to right throughout.
    private static bool NeedsBidi(string plain)
    {
        foreach (var c in plain)
        {
            if (c >= 0x590 && (c <= 0x8ff || (c >= 0x200e && c <= 0x200f) || (c >= 0x202a && c <= 0x202e)
                || (c >= 0x2066 && c <= 0x2069) || (c >= 0xfb1d && c <= 0xfdff) || (c >= 0xfe70 && c <= 0xfeff)
                || (c >= 0xd802 && c <= 0xd803) || c == 0xd83a || c == 0xd83b))
            {
                return true;
            }
        }
        return false;
    }
}
