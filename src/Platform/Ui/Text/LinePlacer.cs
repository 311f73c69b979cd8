/*
 * Turns ranges of clusters into glyph positions and per-character geometry, one Place call per
 * line, with the results gathered in arrays and lists shared by all the lines. A call cuts its
 * range into pieces, shapes those that belong to a run, orders them by level and moves a pen
 * rightwards through them. PlaceGlyphs records the extent of each shaped cluster,
 * SpreadOverClusters divides it among the text's own clusters, and SetCluster writes the boxes and
 * collects link spans, which CloseLinks merges into rectangles at the end. Coordinates are final
 * once written, so the caller must know a line's left edge and baseline beforehand.
 */
namespace Dating.Platform.Ui;

/// <summary>
/// Places the lines of a text one by one: cuts each line into pieces of one run, puts the pieces in visual order by
/// their levels, lays their glyphs side by side, and notes for every character its box, caret position, line and
/// visual position.
/// </summary>
internal sealed class LinePlacer
{
    private readonly TextAnalysis text;
    private readonly float size;
    /// <summary>
    /// Indexed by character, like links; either may be null or shorter than the text, and
    /// characters past its end have no colour or link.
    /// </summary>
    private readonly Color?[]? colors;
    private readonly int[]? links;
    /// <summary>
    /// Working list of the current line, cleared at the start of each Place, as is linkSpans.
    /// </summary>
    private readonly List<Piece> pieces = [];
    private readonly List<(float Left, float Right, int Link)> linkSpans = [];

    public LinePlacer(TextAnalysis text, int length, float size, Color?[]? colors, int[]? links, int linkCount)
    {
        this.text = text;
        this.size = size;
        this.colors = colors;
        this.links = links;
        Glyphs = new List<PlacedGlyph>(length);
        // One slot more than there are characters, so that the caret after the last one has a
        // place.
        CharX = new float[length + 1];
        CharLine = new int[length + 1];
        CharLeft = new float[length + 1];
        CharRight = new float[length + 1];
        Visual = new int[length];
        // Starts as the identity, so a character that no line covers still maps to itself.
        for (var i = 0; i < length; i++)
        {
            Visual[i] = i;
        }
        LinkRects = new List<RectF>[linkCount];
    }

    /// <summary>The glyphs placed so far, line by line.</summary>
    public List<PlacedGlyph> Glyphs { get; }

    /// <summary>The caret's x before each character.</summary>
    public float[] CharX { get; }

    /// <summary>The line of each character.</summary>
    public int[] CharLine { get; }

    /// <summary>The left edge of each character's cluster.</summary>
    public float[] CharLeft { get; }

    /// <summary>The right edge of each character's cluster.</summary>
    public float[] CharRight { get; }

    /// <summary>Per line, the characters in the order they are shown left to right.</summary>
    public int[] Visual { get; }

    /// <summary>The boxes of each link.</summary>
    public List<RectF>?[] LinkRects { get; }

    /// <summary>
    /// A stretch of the line that moves as a whole when reordered. Shaped is null for a cluster
    /// without a run, which takes up its advance but draws nothing; FirstCluster equal to
    /// EndCluster denotes the ellipsis mark, which owns no characters.
    /// </summary>
    private struct Piece
    {
        public int FirstCluster;
        public int EndCluster;
        public int CharStart;
        public int CharEnd;
        public byte Level;
        public FontFace? Face;
        public ShapedRun? Shaped;
    }

    /// <summary>
    /// Places the clusters [start, end) as line <paramref name="li"/>, from x = left, on the baseline, with the
    /// ellipsis mark after them when given; with <paramref name="setEnd"/> the caret after the line's last character
    /// is placed too (else the next line's first character places it).
    /// </summary>
    public void Place(int li, int start, int end, float left, float top, float baseline, float lineHeight, ShapedRun? mark, FontFace markFace, bool setEnd)
    {
        var clusters = text.Clusters;
        var plain = text.Plain;
        var charStart = start < clusters.Count ? clusters[start].Start : plain.Length;
        var charEnd = end < clusters.Count ? clusters[end].Start : plain.Length;
        pieces.Clear();
        linkSpans.Clear();
        for (var k = start; k < end;)
        {
            var c = clusters[k];
            var j = k + 1;
            // Neighbours of the same run are shaped together; a cluster with a negative run stays
            // a piece of its own.
            if (c.Run >= 0)
            {
                while (j < end && clusters[j].Run == c.Run)
                {
                    j++;
                }
            }
            var piece = new Piece { FirstCluster = k, EndCluster = j, CharStart = c.Start, CharEnd = clusters[j - 1].End, Level = c.Level };
            if (c.Run >= 0)
            {
                var run = text.Runs[c.Run];
                piece.Face = run.Face;
                // Shapes just the characters of this line, so no ligature or joined form reaches
                // across the break. The glyph offsets that come back count from the piece's
                // CharStart.
                piece.Shaped = TextShaper.Shape(run.Face, plain.AsSpan(piece.CharStart, piece.CharEnd - piece.CharStart), (run.Level & 1) != 0, run.Script);
            }
            pieces.Add(piece);
            k = j;
        }
        if (mark != null)
        {
            // The mark takes the paragraph's level, not that of the last cluster, so in a
            // right-to-left paragraph it lands at the left end of the line.
            var level = start < clusters.Count ? clusters[start].ParagraphLevel : (byte)0;
            pieces.Add(new Piece { FirstCluster = end, EndCluster = end, CharStart = charEnd, CharEnd = charEnd, Level = level, Face = markFace, Shaped = mark });
        }

        Span<int> order = pieces.Count <= 64 ? stackalloc int[pieces.Count] : new int[pieces.Count];
        VisualOrder(order);
        var pen = left;
        var visualAt = charStart;
        foreach (var p in order)
        {
            var piece = pieces[p];
            var rtl = (piece.Level & 1) != 0;
            if (piece.Shaped == null)
            {
                var x0 = pen;
                pen += clusters[piece.FirstCluster].Advance;
                SetCluster(li, piece.FirstCluster, x0, pen, rtl);
            }
            else
            {
                pen = PlaceGlyphs(li, piece, pen, baseline, rtl, charEnd);
            }
            // Fills the line's slots from charStart on, in visual order. With characters 0 and 1
            // left to right, then 2 to 4 right to left, the slots become 0, 1, 4, 3, 2.
            for (var i = 0; i < piece.CharEnd - piece.CharStart; i++)
            {
                Visual[visualAt++] = rtl ? piece.CharEnd - 1 - i : piece.CharStart + i;
            }
        }
        if (setEnd)
        {
            var last = end - 1;
            // An empty line puts the caret at its left edge, or at left even when a mark follows;
            // a line with characters and a mark puts it at the pen. Otherwise it goes on the side
            // where reading leaves the last cluster: left if its level is odd, right if even.
            CharX[charEnd] = mark != null || last < start ? (last < start ? left : pen)
                : (clusters[last].Level & 1) != 0 ? CharLeft[clusters[last].Start] : CharRight[clusters[last].Start];
            CharLine[charEnd] = li;
        }
        CloseLinks(top, lineHeight);
    }

    private void VisualOrder(Span<int> order)
    {
        var mixed = false;
        Span<byte> levels = pieces.Count <= 64 ? stackalloc byte[pieces.Count] : new byte[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            levels[i] = pieces[i].Level;
            mixed |= levels[i] != 0;
        }
        // When all levels are zero the order is the logical one and the native call is spared. A
        // line wholly at level 1 still goes through it, since its pieces must be reversed.
        if (mixed)
        {
            Icu.ReorderVisual(levels, order);
            return;
        }
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
    }

    private float PlaceGlyphs(int li, in Piece piece, float pen, float baseline, bool rtl, int charEnd)
    {
        var shaped = piece.Shaped!;
        var clusters = text.Clusters;
        var isMark = piece.FirstCluster == piece.EndCluster;
        var count = piece.CharEnd - piece.CharStart;
        Span<float> hbLeft = count <= 256 ? stackalloc float[count] : new float[count];
        Span<float> hbRight = count <= 256 ? stackalloc float[count] : new float[count];
        // NaN means that no shaped cluster starts at that character; SpreadOverClusters relies on
        // it to find characters that share a neighbour's glyphs.
        hbLeft.Fill(float.NaN);
        var k = piece.FirstCluster;
        for (var g = 0; g < shaped.Glyphs.Length; g++)
        {
            var offset = shaped.Clusters[g];
            var ch = piece.CharStart + offset;
            var advance = shaped.Advances[g] * size;
            if (!isMark)
            {
                k = text.ClusterAt(ch, k, piece.FirstCluster, piece.EndCluster);
            }
            // Spaces add no glyph, but their advance still moves the pen and their box is still
            // recorded.
            var space = !isMark && clusters[k].Space;
            if (!space)
            {
                // The mark has no character of its own, so it borrows the colour of the last one
                // before the cut.
                var colourOf = isMark ? Math.Max(0, charEnd - 1) : ch;
                var color = colors != null && colourOf < colors.Length ? colors[colourOf] : null;
                // Advances and offsets are scaled by size here. The vertical offset is subtracted
                // because y grows downwards.
                Glyphs.Add(new PlacedGlyph(pen + shaped.OffsetX[g] * size, baseline - shaped.OffsetY[g] * size, piece.Face!, shaped.Glyphs[g], size, color, isMark ? charEnd : ch));
            }
            if (!isMark)
            {
                // Several glyphs may share one offset, such as a letter and its accent; their
                // extents are joined. A letter from 10 to 18 followed by a zero-advance accent at
                // 18 stays 10 to 18.
                if (float.IsNaN(hbLeft[offset]))
                {
                    (hbLeft[offset], hbRight[offset]) = (pen, pen + advance);
                }
                else
                {
                    (hbLeft[offset], hbRight[offset]) = (Math.Min(hbLeft[offset], pen), Math.Max(hbRight[offset], pen + advance));
                }
            }
            pen += advance;
        }
        if (!isMark)
        {
            SpreadOverClusters(li, piece, hbLeft, hbRight, rtl);
        }
        return pen;
    }

    // A shaped cluster (a ligature, a conjunct) may hold several user-perceived characters: they share its width.
    private void SpreadOverClusters(int li, in Piece piece, Span<float> hbLeft, Span<float> hbRight, bool rtl)
    {
        var clusters = text.Clusters;
        for (var k = piece.FirstCluster; k < piece.EndCluster;)
        {
            var offset = clusters[k].Start - piece.CharStart;
            var owner = offset;
            while (owner > 0 && float.IsNaN(hbLeft[owner]))
            {
                owner--;
            }
            var j = k + 1;
            // Takes in the following clusters at which no glyph starts; they belong to the same
            // shaped cluster.
            while (j < piece.EndCluster && float.IsNaN(hbLeft[clusters[j].Start - piece.CharStart]))
            {
                j++;
            }
            var l = float.IsNaN(hbLeft[owner]) ? 0 : hbLeft[owner];
            var r = float.IsNaN(hbLeft[owner]) ? 0 : hbRight[owner];
            // A ligature from 10 to 28 over three clusters gives each 6: from the left 10, 16 and
            // 22, or, right to left, 22, 16 and 10 for the first, second and third.
            var share = (r - l) / (j - k);
            for (var q = k; q < j; q++)
            {
                var n = q - k;
                var x0 = rtl ? r - (n + 1) * share : l + n * share;
                SetCluster(li, q, x0, x0 + share, rtl);
            }
            k = j;
        }
    }

    private void SetCluster(int li, int k, float left, float right, bool rtl)
    {
        var c = text.Clusters[k];
        // All units of a cluster get the same box and caret, so no position falls inside it. The
        // caret before a right-to-left character is at its right edge.
        for (var ch = c.Start; ch < c.End; ch++)
        {
            CharLeft[ch] = left;
            CharRight[ch] = right;
            CharX[ch] = rtl ? right : left;
            CharLine[ch] = li;
        }
        // The first character decides the link for the whole cluster; a negative value means none.
        var link = links != null && c.Start < links.Length ? links[c.Start] : -1;
        if (link >= 0)
        {
            linkSpans.Add((left, right, link));
        }
    }

    private void CloseLinks(float top, float height)
    {
        if (linkSpans.Count == 0)
        {
            return;
        }
        // Spans arrive in logical order within a piece, which runs leftwards in right-to-left
        // text, so they are sorted before neighbours can be joined.
        linkSpans.Sort((a, b) => a.Left.CompareTo(b.Left));
        var (from, to, link) = linkSpans[0];
        // Runs one step past the end so that the last open span is written out too.
        for (var i = 1; i <= linkSpans.Count; i++)
        {
            // The 0.01 absorbs rounding between touching edges. Spans of one link at 10 to 16, 16
            // to 22 and 30 to 36 give two boxes, 10 to 22 and 30 to 36, as happens when reordering
            // splits a link.
            if (i < linkSpans.Count && linkSpans[i].Link == link && linkSpans[i].Left <= to + 0.01f)
            {
                to = Math.Max(to, linkSpans[i].Right);
                continue;
            }
            if (to > from)
            {
                (LinkRects[link] ??= []).Add(new RectF(from, top, to - from, height));
            }
            if (i < linkSpans.Count)
            {
                (from, to, link) = linkSpans[i];
            }
        }
    }
}
