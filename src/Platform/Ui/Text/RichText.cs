/*
 * Turns tagged text into plain characters plus parallel per-character arrays for bold, colour and
 * link. Parse walks the source once and offers whatever lies between a '<' and the next '>' to
 * TryTag, which either updates the open styles (a bold counter and stacks of colours and link
 * indexes) or refuses, leaving the characters as text. Each kept character records the styles open
 * at that moment, so all arrays share the index of the plain string, not of the source.
 */
using System.Text;

namespace Dating.Platform.Ui;

/// <summary>A text with its tags taken out: the visible characters and, per character, the style the tags gave it.</summary>
internal sealed class RichText
{
    private RichText(string plain, bool[] bold, Color?[] colors, int[] links, List<string> linkIds)
    {
        Plain = plain;
        Bold = bold;
        Colors = colors;
        Links = links;
        LinkIds = linkIds;
    }

    /// <summary>The visible characters.</summary>
    public string Plain { get; }

    /// <summary>Bold per character.</summary>
    public bool[] Bold { get; }

    /// <summary>Colour per character (null: the text's own colour).</summary>
    public Color?[] Colors { get; }

    /// <summary>Link index per character (-1: none).</summary>
    public int[] Links { get; }

    /// <summary>The identifiers of the links in order of appearance.</summary>
    public List<string> LinkIds { get; }

    /// <summary>
    /// Takes out the tags &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt; and &lt;link="..."&gt; with their closing tags.
    /// Anything else that looks like a tag stays as text.
    /// </summary>
    public static RichText Parse(string source, bool baseBold)
    {
        var plain = new StringBuilder(source.Length);
        var bold = new List<bool>(source.Length);
        var colors = new List<Color?>(source.Length);
        var links = new List<int>(source.Length);
        var ids = new List<string>();
        var boldDepth = 0;
        var colorStack = new Stack<Color>();
        var linkStack = new Stack<int>();
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (c == '<')
            {
                // Only the nearest '>' is tried. In "a<b<b>c" the first '<' yields "b<b", which is
                // refused, so that '<' is kept as text and the scan goes on to find the real "<b>"
                // two characters later.
                var end = source.IndexOf('>', i + 1);
                if (end > i && TryTag(source.AsSpan(i + 1, end - i - 1), ref boldDepth, colorStack, linkStack, ids))
                {
                    // Stops on the '>'; the loop's own increment then steps past it.
                    i = end;
                    continue;
                }
            }
            // These four appends must stay together: one entry per UTF-16 unit keeps every array
            // as long as the plain text. With baseBold set, closing tags cannot turn bold off.
            plain.Append(c);
            bold.Add(baseBold || boldDepth > 0);
            colors.Add(colorStack.Count > 0 ? colorStack.Peek() : null);
            links.Add(linkStack.Count > 0 ? linkStack.Peek() : -1);
        }
        return new RichText(plain.ToString(), [.. bold], [.. colors], [.. links], ids);
    }

    /// <summary>
    /// Returns true when the tag is to vanish from the text. Names match exactly and in lower case,
    /// and a refused tag leaves the counter, stacks and ids untouched.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int boldDepth, Stack<Color> colors, Stack<int> links, List<string> ids)
    {
        switch (tag)
        {
            case "b":
                boldDepth++;
                return true;
            case "/b":
                // Clamped so that a stray closing tag does not cancel a later opening one.
                boldDepth = Math.Max(0, boldDepth - 1);
                return true;
            // Removed from the text without recording any style.
            case "i" or "/i" or "u" or "/u":
                return true;
            case "/color":
                colors.TryPop(out _);
                return true;
            case "/link":
                links.TryPop(out _);
                return true;
        }
        if (tag.StartsWith("color="))
        {
            var color = ParseColor(Unquote(tag[6..]));
            if (color == null)
            {
                return false;
            }
            colors.Push(color.Value);
            return true;
        }
        if (tag.StartsWith("link="))
        {
            // Ids are only appended, so an index stays valid after its link closes, and two links
            // with the same id get separate indexes.
            ids.Add(Unquote(tag[5..]).ToString());
            links.Push(ids.Count - 1);
            return true;
        }
        if (tag.SequenceEqual("link"))
        {
            ids.Add("");
            links.Push(ids.Count - 1);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length check keeps a lone quote from counting as both ends, which would make the
        // slice below throw.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1];
        }
        return v;
    }

    /// <summary>A colour from "#rgb", "#rrggbb", "#rrggbbaa" or a few common names; null when it is none of them.</summary>
    public static Color? ParseColor(ReadOnlySpan<char> v)
    {
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            foreach (var ch in hex)
            {
                if (!char.IsAsciiHexDigit(ch))
                {
                    return null;
                }
            }
            // Three digits are doubled, so "#f80" becomes "ff8800"; a count other than 3, 6 or 8
            // gives null, which makes TryTag leave the tag as text.
            return hex.Length switch
            {
                3 => Color.FromHex(new string([hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]])),
                6 or 8 => Color.FromHex(hex.ToString()),
                _ => null,
            };
        }
        return v.ToString().ToLowerInvariant() switch
        {
            "black" => Color.Black,
            "white" => Color.White,
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            _ => null,
        };
    }
}
