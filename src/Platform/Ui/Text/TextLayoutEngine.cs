namespace Dating.Platform.Ui;

/// <summary>
/// Lays out a text in a box: rich-text runs shaped by HarfBuzz, lines cut where UAX #14 allows (inside a word only
/// when a word alone is too wide), each line put in visual order by the bidirectional algorithm, alignment, overflow
/// and the link table. Everything is in canvas units, so a headless layout equals what the window shows.
/// </summary>
internal static class TextLayoutEngine
{
    private const string EllipsisText = "\u2026";

    // Short texts (times, names, labels) are shown by many objects at once: they share one kept analysis. Longer ones
    // are taken apart into one analysis used again and again, as a layout keeps nothing of it; a layout group asks a
    // text its width and then its height, so the last one taken apart serves the next request for the same text.
    private const int ShortText = 32;
    private const int MaxShortKept = 2048;
    private static readonly Dictionary<(string Content, float Size, bool Bold, bool Rich), TextAnalysis> Short = [];
    private static readonly TextAnalysis Scratch = new();
    private static (string Content, float Size, bool Bold, bool Rich) scratchKey = ("", 0, false, false);
    private static readonly List<(int Start, int End, bool EndsWithNewline)> LineRanges = [];

    /// <summary>Lays out the request.</summary>
    public static TextLayout Layout(in TextRequest r)
    {
        var lib = FontLibrary.Shared;
        lock (lib.Gate)
        {
            return LayoutLocked(r, AnalyseLocked(r, lib), lib);
        }
    }

    /// <summary>
    /// The extent of the request's content, as <see cref="Layout"/> would give it (widest line, height of all lines),
    /// worked out without placing glyphs: what layout groups ask of a text while they size it.
    /// </summary>
    public static (float Width, float Height) Measure(in TextRequest r)
    {
        var lib = FontLibrary.Shared;
        lock (lib.Gate)
        {
            var text = AnalyseLocked(r, lib);
            var size = Math.Max(0.01f, r.Size);
            var ranges = BreakLines(text, r.Wrap ? Math.Max(0, r.Width) : float.PositiveInfinity);
            var lineHeight = LineHeight(lib, size, r.LineSpacing);
            if (r.Overflow != TextOverflow.Overflow && !float.IsInfinity(r.Height) && Fit(r.Height, lineHeight) < ranges.Count)
            {
                // An ellipsis changes the last line: only a full layout gives that.
                var full = LayoutLocked(r, text, lib);
                return (full.ContentWidth, full.ContentHeight);
            }
            var contentWidth = 0f;
            foreach (var (start, end, _) in ranges)
            {
                contentWidth = Math.Max(contentWidth, VisibleWidth(text.Clusters, start, end));
            }
            return (contentWidth, ranges.Count * lineHeight);
        }
    }

    private static TextAnalysis AnalyseLocked(in TextRequest r, FontLibrary lib)
    {
        var content = r.Content ?? "";
        var key = (content, r.Size, r.Bold, r.Rich);
        if (content.Length <= ShortText && Short.TryGetValue(key, out var known))
        {
            return known;
        }
        if (content.Length > ShortText && scratchKey == key)
        {
            return Scratch;
        }
        var rich = r.Rich ? RichText.Parse(content, r.Bold) : null;
        if (content.Length > ShortText)
        {
            scratchKey = key;
            return Scratch.Fill(rich?.Plain ?? content, rich, r.Bold, Math.Max(0.01f, r.Size), lib);
        }
        if (Short.Count >= MaxShortKept)
        {
            Short.Clear();
        }
        var text = TextAnalysis.Of(rich?.Plain ?? content, rich, r.Bold, Math.Max(0.01f, r.Size), lib);
        Short[key] = text;
        return text;
    }

    private static float LineHeight(FontLibrary lib, float size, float spacing) => lib.Regular.Spacing * size * Math.Max(0.1f, spacing);

    private static int Fit(float height, float lineHeight) => Math.Max(1, (int)MathF.Floor((height + 0.01f) / lineHeight));

    private static TextLayout LayoutLocked(in TextRequest r, TextAnalysis text, FontLibrary lib)
    {
        var rich = text.Rich;
        var plain = text.Plain;
        var linkIds = rich?.LinkIds ?? [];
        var size = Math.Max(0.01f, r.Size);
        var maxWidth = r.Wrap ? Math.Max(0, r.Width) : float.PositiveInfinity;
        var ranges = BreakLines(text, maxWidth);

        var face = lib.Regular;
        var lineHeight = LineHeight(lib, size, r.LineSpacing);
        var ascent = face.Ascent * size + (lineHeight - face.Spacing * size) / 2;
        var shown = ranges.Count;
        var ellipsis = false;
        if (r.Overflow != TextOverflow.Overflow && !float.IsInfinity(r.Height))
        {
            var fit = Fit(r.Height, lineHeight);
            if (fit < ranges.Count)
            {
                shown = fit;
                ellipsis = r.Overflow == TextOverflow.Ellipsis;
            }
        }

        var totalHeight = shown * lineHeight;
        var offsetY = float.IsInfinity(r.Height) ? 0 : (r.Height - totalHeight) * r.Align.Y();
        var placer = new LinePlacer(text, plain.Length, size, rich?.Colors, rich?.Links, linkIds.Count);
        var lines = new List<LineInfo>(shown);
        var contentWidth = 0f;
        var clusters = text.Clusters;
        var lastShownChar = plain.Length;
        var shortened = shown < ranges.Count;
        for (var li = 0; li < shown; li++)
        {
            var (start, end, nl) = ranges[li];
            // A line that is not wrapped and is wider than its box ends in an ellipsis too.
            var tooWide = r.Overflow == TextOverflow.Ellipsis && !r.Wrap && VisibleWidth(clusters, start, end) > r.Width + 0.01f;
            var withEllipsis = (ellipsis && li == shown - 1) || tooWide;
            ShapedRun? mark = null;
            var markWidth = 0f;
            var fullEnd = end;
            if (withEllipsis)
            {
                shortened = true;
                mark = TextShaper.Shape(face, EllipsisText, rtl: false, Scripts.Common);
                markWidth = mark.Advances.Sum() * size;
                end = TrimForEllipsis(clusters, start, end, markWidth, r.Width);
                if (li == shown - 1)
                {
                    lastShownChar = end < clusters.Count ? clusters[end].Start : plain.Length;
                }
            }
            var visible = VisibleWidth(clusters, start, end) + markWidth;
            var boxWidth = r.Wrap || !float.IsInfinity(r.Width) ? r.Width : visible;
            var left = float.IsInfinity(boxWidth) ? 0 : (boxWidth - visible) * r.Align.X();
            var top = offsetY + li * lineHeight;
            var charEnd = end < clusters.Count ? clusters[end].Start : plain.Length;
            var glyphStart = placer.Glyphs.Count;
            placer.Place(li, start, end, left, top, top + ascent, lineHeight, mark, face, nl || li == ranges.Count - 1 || withEllipsis);
            // Characters cut off by the ellipsis put the caret after it.
            var fullCharEnd = fullEnd < clusters.Count ? clusters[fullEnd].Start : plain.Length;
            for (var c = charEnd + 1; c <= fullCharEnd; c++)
            {
                placer.CharX[c] = placer.CharX[charEnd];
                placer.CharLine[c] = li;
            }
            var charStart = start < clusters.Count ? clusters[start].Start : plain.Length;
            lines.Add(new LineInfo(top, lineHeight, charStart, charEnd, left, visible, glyphStart, placer.Glyphs.Count)
            {
                RightToLeft = start < clusters.Count && (clusters[start].ParagraphLevel & 1) != 0,
            });
            contentWidth = Math.Max(contentWidth, visible);
        }
        if (shown < ranges.Count)
        {
            // Characters past the shown lines put the caret at the end of the last shown line.
            var lastLine = lines[^1];
            var from = ranges[shown].Start < clusters.Count ? clusters[ranges[shown].Start].Start : plain.Length;
            for (var c = Math.Min(from, lastShownChar); c <= plain.Length; c++)
            {
                placer.CharX[c] = lastLine.Left + lastLine.Width;
                placer.CharLine[c] = shown - 1;
            }
        }

        var links = rich?.Links;
        var table = new List<TextLink>(linkIds.Count);
        for (var l = 0; l < linkIds.Count; l++)
        {
            var first = links == null ? -1 : Array.IndexOf(links, l);
            var last = links == null ? -1 : Array.LastIndexOf(links, l);
            var linkText = first >= 0 ? plain.Substring(first, last - first + 1) : "";
            table.Add(new TextLink(linkIds[l], linkText, Math.Max(first, 0), (IReadOnlyList<RectF>?)placer.LinkRects[l] ?? []));
        }
        return new TextLayout
        {
            Plain = plain,
            Glyphs = placer.Glyphs,
            Lines = lines,
            Links = table,
            CharX = placer.CharX,
            CharLine = placer.CharLine,
            CharLeft = placer.CharLeft,
            CharRight = placer.CharRight,
            Visual = placer.Visual,
            ContentWidth = contentWidth,
            ContentHeight = totalHeight,
            MissingGlyphs = text.Missing,
            Shortened = shortened,
        };
    }

    // Splits the clusters into lines no wider than the width, at the last break opportunity (inside a word when none).
    // Where lines may break is worked out only once a line is too wide: most texts fit. The lines are valid until the
    // next call: a chat's thousands of measures leave no lists behind.
    private static List<(int Start, int End, bool EndsWithNewline)> BreakLines(TextAnalysis text, float maxWidth)
    {
        var clusters = text.Clusters;
        var ranges = LineRanges;
        ranges.Clear();
        var breaksFound = false;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            if (c.Newline)
            {
                ranges.Add((lineStart, i, true));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (c.BreakBefore && i > lineStart)
            {
                lastBreak = i;
            }
            if (!c.Space && x + c.Advance > maxWidth + 0.001f && i > lineStart)
            {
                if (!breaksFound)
                {
                    text.FindBreaks();
                    breaksFound = true;
                    lastBreak = LastBreak(clusters, lineStart + 1, i + 1);
                }
                var cut = lastBreak > lineStart ? lastBreak : i;
                ranges.Add((lineStart, cut, false));
                lineStart = cut;
                x = 0;
                for (var k = cut; k < i; k++)
                {
                    x += clusters[k].Advance;
                }
                lastBreak = LastBreak(clusters, cut + 1, i + 1);
            }
            x += c.Advance;
        }
        ranges.Add((lineStart, clusters.Count, false));
        return ranges;
    }

    // The last cluster in [from, to) a line may start at, or -1.
    private static int LastBreak(List<TextCluster> clusters, int from, int to)
    {
        for (var k = to - 1; k >= from; k--)
        {
            if (clusters[k].BreakBefore)
            {
                return k;
            }
        }
        return -1;
    }

    // The width of a line's clusters up to the end of its last one that is not a space.
    private static float VisibleWidth(List<TextCluster> clusters, int start, int end)
    {
        var width = 0f;
        var visible = 0f;
        for (var k = start; k < end; k++)
        {
            width += clusters[k].Advance;
            if (!clusters[k].Space)
            {
                visible = width;
            }
        }
        return visible;
    }

    private static int TrimForEllipsis(List<TextCluster> clusters, int start, int end, float ellipsisWidth, float limit)
    {
        var width = 0f;
        for (var k = start; k < end; k++)
        {
            width += clusters[k].Advance;
        }
        while (end > start && (width + ellipsisWidth > limit || clusters[end - 1].Space))
        {
            end--;
            width -= clusters[end].Advance;
        }
        return end;
    }
}
