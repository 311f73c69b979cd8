using System.Text;

namespace Dating.Platform.Ui;

/// <summary>
/// Lays out a text in a box: rich-text runs, line breaking at spaces and hyphens (inside a word when a word alone is
/// too wide), alignment, overflow and the link table. Everything is in canvas units, so a headless layout equals
/// what the window shows.
/// </summary>
internal static class TextLayoutEngine
{
    private const int Ellipsis = 0x2026;

    // Reused by measuring, under the font library's lock.
    private static readonly List<Item> ScratchItems = new(256);
    private static readonly List<(int Start, int End, bool EndsWithNewline)> ScratchRanges = new(16);

    private struct Item
    {
        public int Char;
        public int Codepoint;
        public float Advance;
        public FontFace Face;
        public Color? Color;
        public int Link;
        public bool Space;
        public bool Newline;
        public bool BreakAfter;
    }

    /// <summary>Lays out the request.</summary>
    public static TextLayout Layout(in TextRequest r)
    {
        var lib = FontLibrary.Shared;
        lock (lib.Gate)
        {
            return LayoutLocked(r, lib);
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
            string plain;
            bool[]? bold = null;
            if (r.Rich)
            {
                var rich = RichText.Parse(r.Content ?? "", r.Bold);
                plain = rich.Plain;
                bold = rich.Bold;
            }
            else
            {
                plain = r.Content ?? "";
            }
            var size = Math.Max(0.01f, r.Size);
            var items = ScratchItems;
            var ranges = ScratchRanges;
            items.Clear();
            ranges.Clear();
            AddItems(items, plain, bold, null, null, r.Bold, size, lib);
            BreakLines(items, r.Wrap ? Math.Max(0, r.Width) : float.PositiveInfinity, ranges);
            var face = lib.Regular;
            var lineHeight = face.Spacing * size * Math.Max(0.1f, r.LineSpacing);
            var shown = ranges.Count;
            if (r.Overflow != TextOverflow.Overflow && !float.IsInfinity(r.Height))
            {
                var fit = Math.Max(1, (int)MathF.Floor((r.Height + 0.01f) / lineHeight));
                if (fit < ranges.Count)
                {
                    // An ellipsis changes the last line: only a full layout gives that.
                    var full = LayoutLocked(r, lib);
                    return (full.ContentWidth, full.ContentHeight);
                }
            }
            var contentWidth = 0f;
            for (var li = 0; li < shown; li++)
            {
                var (start, end, _) = ranges[li];
                contentWidth = Math.Max(contentWidth, VisibleWidth(items, start, end));
            }
            if (items.Capacity > 4096)
            {
                // A very long text once measured need not keep its buffer.
                items.Clear();
                items.Capacity = 256;
            }
            return (contentWidth, shown * lineHeight);
        }
    }

    private static TextLayout LayoutLocked(in TextRequest r, FontLibrary lib)
    {
        string plain;
        bool[]? bold = null;
        Color?[]? colors = null;
        int[]? links = null;
        List<string> linkIds = [];
        if (r.Rich)
        {
            var rich = RichText.Parse(r.Content ?? "", r.Bold);
            plain = rich.Plain;
            bold = rich.Bold;
            colors = rich.Colors;
            links = rich.Links;
            linkIds = rich.LinkIds;
        }
        else
        {
            plain = r.Content ?? "";
        }
        var size = Math.Max(0.01f, r.Size);
        var items = new List<Item>(plain.Length);
        var missing = AddItems(items, plain, bold, colors, links, r.Bold, size, lib);

        // Lines as ranges of items.
        var ranges = new List<(int Start, int End, bool EndsWithNewline)>();
        var maxWidth = r.Wrap ? Math.Max(0, r.Width) : float.PositiveInfinity;
        BreakLines(items, maxWidth, ranges);

        var face = lib.Regular;
        var lineHeight = face.Spacing * size * Math.Max(0.1f, r.LineSpacing);
        var ascent = face.Ascent * size + (lineHeight - face.Spacing * size) / 2;
        var shown = ranges.Count;
        var ellipsis = false;
        if (r.Overflow != TextOverflow.Overflow && !float.IsInfinity(r.Height))
        {
            var fit = Math.Max(1, (int)MathF.Floor((r.Height + 0.01f) / lineHeight));
            if (fit < ranges.Count)
            {
                shown = fit;
                ellipsis = r.Overflow == TextOverflow.Ellipsis;
            }
        }

        var totalHeight = shown * lineHeight;
        var offsetY = float.IsInfinity(r.Height) ? 0 : (r.Height - totalHeight) * r.Align.Y();
        var glyphs = new List<PlacedGlyph>(items.Count);
        var lines = new List<LineInfo>(shown);
        var charX = new float[plain.Length + 1];
        var charLine = new int[plain.Length + 1];
        var linkRects = new List<RectF>[linkIds.Count];
        var contentWidth = 0f;
        var lastShownChar = plain.Length;
        for (var li = 0; li < shown; li++)
        {
            var (start, end, nl) = ranges[li];
            if (ellipsis && li == shown - 1)
            {
                end = TrimForEllipsis(items, start, end, maxWidth, face.Advance(Ellipsis) * size, r.Wrap ? r.Width : float.PositiveInfinity);
            }
            var visible = VisibleWidth(items, start, end);
            if (ellipsis && li == shown - 1)
            {
                visible += face.Advance(Ellipsis) * size;
            }
            var boxWidth = r.Wrap || !float.IsInfinity(r.Width) ? r.Width : visible;
            var left = float.IsInfinity(boxWidth) ? 0 : (boxWidth - visible) * r.Align.X();
            var top = offsetY + li * lineHeight;
            var baseline = top + ascent;
            var pen = left;
            var glyphStart = glyphs.Count;
            var charStart = start < items.Count ? items[start].Char : plain.Length;
            var linkStart = -1;
            var linkX = 0f;
            for (var k = start; k < end; k++)
            {
                var it = items[k];
                charX[it.Char] = pen;
                charLine[it.Char] = li;
                if (it.Char + 1 < charX.Length && char.IsHighSurrogate(plain[it.Char]))
                {
                    charX[it.Char + 1] = pen;
                    charLine[it.Char + 1] = li;
                }
                if (it.Link != linkStart)
                {
                    CloseLink(linkRects, linkStart, linkX, pen, top, lineHeight);
                    linkStart = it.Link;
                    linkX = pen;
                }
                if (!it.Space)
                {
                    glyphs.Add(new PlacedGlyph(pen, baseline, it.Face, it.Codepoint, size, it.Color, it.Char));
                }
                pen += it.Advance;
            }
            CloseLink(linkRects, linkStart, linkX, pen, top, lineHeight);
            if (ellipsis && li == shown - 1)
            {
                var lastColor = end > start ? items[end - 1].Color : null;
                glyphs.Add(new PlacedGlyph(pen, baseline, face, Ellipsis, size, lastColor, end < items.Count ? items[end].Char : plain.Length));
                lastShownChar = end < items.Count ? items[end].Char : plain.Length;
            }
            var charEnd = end < items.Count ? items[end].Char : plain.Length;
            if (nl || li == ranges.Count - 1 || (ellipsis && li == shown - 1))
            {
                charX[charEnd] = pen;
                charLine[charEnd] = li;
            }
            lines.Add(new LineInfo(top, lineHeight, charStart, charEnd, left, visible, glyphStart, glyphs.Count));
            contentWidth = Math.Max(contentWidth, visible);
        }
        if (shown < ranges.Count)
        {
            // Characters past the shown lines put the caret at the end of the last shown line.
            var lastLine = lines[^1];
            var from = ranges[shown].Start < items.Count ? items[ranges[shown].Start].Char : plain.Length;
            for (var c = Math.Min(from, lastShownChar); c <= plain.Length; c++)
            {
                charX[c] = lastLine.Left + lastLine.Width;
                charLine[c] = shown - 1;
            }
        }

        var table = new List<TextLink>(linkIds.Count);
        for (var l = 0; l < linkIds.Count; l++)
        {
            var first = links == null ? -1 : Array.IndexOf(links, l);
            var last = links == null ? -1 : Array.LastIndexOf(links, l);
            var text = first >= 0 ? plain.Substring(first, last - first + 1) : "";
            table.Add(new TextLink(linkIds[l], text, Math.Max(first, 0), (IReadOnlyList<RectF>?)linkRects[l] ?? []));
        }
        return new TextLayout
        {
            Plain = plain,
            Glyphs = glyphs,
            Lines = lines,
            Links = table,
            CharX = charX,
            CharLine = charLine,
            ContentWidth = contentWidth,
            ContentHeight = totalHeight,
            MissingGlyphs = missing,
        };
    }

    // The characters as items: code point, face, advance and where a line may break.
    private static int AddItems(List<Item> items, string plain, bool[]? bold, Color?[]? colors, int[]? links, bool baseBold, float size, FontLibrary lib)
    {
        var missing = 0;
        for (var i = 0; i < plain.Length;)
        {
            if (Rune.DecodeFromUtf16(plain.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            var cp = rune.Value;
            var isBold = bold?[i] ?? baseBold;
            var item = new Item { Char = i, Codepoint = cp, Color = colors?[i], Link = links?[i] ?? -1 };
            if (cp == '\n')
            {
                item.Newline = true;
                item.Face = lib.Regular;
            }
            else if (cp == '\t')
            {
                item.Face = lib.Regular;
                item.Codepoint = ' ';
                item.Space = true;
                item.Advance = lib.Regular.Advance(' ') * size * 4;
                item.BreakAfter = true;
            }
            else if (cp < 0x20 || cp == 0x7f)
            {
                item.Face = lib.Regular;
                item.Advance = 0;
                item.Space = true;
            }
            else
            {
                item.Face = lib.Resolve(cp, isBold, out var miss);
                if (miss)
                {
                    missing++;
                }
                item.Advance = item.Face.Advance(cp) * size;
                item.Space = cp == ' ' || cp == 0x3000 || (cp != 0xa0 && Rune.IsWhiteSpace(rune));
                item.BreakAfter = item.Space || cp == '-' || cp == 0x2014 || cp == 0x2013 || cp == '/';
            }
            items.Add(item);
            i += used;
        }
        return missing;
    }

    // Splits the items into lines no wider than the width, at the last break opportunity (inside a word when none).
    private static void BreakLines(List<Item> items, float maxWidth, List<(int Start, int End, bool EndsWithNewline)> ranges)
    {
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Newline)
            {
                ranges.Add((lineStart, i, true));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (!it.Space && x + it.Advance > maxWidth + 0.001f && i > lineStart)
            {
                var cut = lastBreak >= lineStart ? lastBreak + 1 : i;
                ranges.Add((lineStart, cut, false));
                lineStart = cut;
                x = 0;
                for (var k = cut; k < i; k++)
                {
                    x += items[k].Advance;
                }
                lastBreak = -1;
            }
            x += it.Advance;
            if (it.BreakAfter)
            {
                lastBreak = i;
            }
        }
        ranges.Add((lineStart, items.Count, false));
    }

    private static void CloseLink(List<RectF>[] rects, int link, float from, float to, float top, float height)
    {
        if (link < 0 || to <= from)
        {
            return;
        }
        (rects[link] ??= []).Add(new RectF(from, top, to - from, height));
    }

    // The width of a line's items up to the end of its last one that is not a space.
    private static float VisibleWidth(List<Item> items, int start, int end)
    {
        var width = 0f;
        var visible = 0f;
        for (var k = start; k < end; k++)
        {
            width += items[k].Advance;
            if (!items[k].Space)
            {
                visible = width;
            }
        }
        return visible;
    }

    private static int TrimForEllipsis(List<Item> items, int start, int end, float maxWidth, float ellipsisWidth, float boxWidth)
    {
        var limit = float.IsInfinity(boxWidth) ? maxWidth : boxWidth;
        var width = 0f;
        for (var k = start; k < end; k++)
        {
            width += items[k].Advance;
        }
        while (end > start && (width + ellipsisWidth > limit || items[end - 1].Space))
        {
            end--;
            width -= items[end].Advance;
        }
        return end;
    }
}
