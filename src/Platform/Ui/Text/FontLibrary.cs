using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// The faces texts are set in: DejaVu Sans and its bold (else the system's sans face found through fontconfig), and
/// for characters those lack, a face found by character through fontconfig (a colour emoji face first for emoji).
/// Shared by all runtimes.
/// </summary>
internal sealed class FontLibrary
{
    private const string DejaVuDir = "/usr/share/fonts/truetype/dejavu";
    private static readonly Lazy<FontLibrary> SharedLibrary = new(() => new FontLibrary());
    private readonly List<FontFace> faces = [];
    private readonly Dictionary<(int, bool, bool), FontFace?> fallbacks = [];
    private readonly Dictionary<string, FontFace> byFile = [];
    // Faces of single characters, in pages of 256 made as characters of them come (regular, then bold), and of longer
    // clusters (a letter with its marks, an emoji sequence) by their text.
    private const int MaxClustersKept = 20_000;
    private readonly (FontFace Face, bool Missing)[]?[][] byChar = [new (FontFace, bool)[]?[256], new (FontFace, bool)[]?[256]];
    private readonly Dictionary<string, (FontFace Face, bool Missing)>[] byCluster = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private readonly SortedSet<string> scriptsWithoutFont = new(StringComparer.Ordinal);
    private readonly HashSet<string> scriptsReported = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private FontLibrary()
    {
        var regularFile = Existing(Path.Combine(DejaVuDir, "DejaVuSans.ttf")) ?? Existing(FcMatch("sans"));
        var regular = Load(regularFile) ?? SKTypeface.Default;
        Regular = Add(regular, embolden: false, regularFile);
        var boldFile = Existing(Path.Combine(DejaVuDir, "DejaVuSans-Bold.ttf")) ?? Existing(FcMatch("sans:bold"));
        var bold = Load(boldFile);
        Bold = bold != null ? Add(bold, embolden: false, boldFile) : Add(regular, embolden: true, regularFile);
    }

    /// <summary>The library every text uses.</summary>
    public static FontLibrary Shared => SharedLibrary.Value;

    /// <summary>The regular face.</summary>
    public FontFace Regular { get; }

    /// <summary>The bold face.</summary>
    public FontFace Bold { get; }

    /// <summary>Guards the caches, which texts fill on first use of a character.</summary>
    public Lock Gate => gate;

    /// <summary>The face that draws a code point, and whether none has it (a missing-glyph box is drawn then).</summary>
    public FontFace Resolve(int codepoint, bool bold, out bool missing) => Resolve(codepoint, bold, colour: false, out missing);

    /// <summary>
    /// The face that draws a user-perceived character (a grapheme cluster): the primary face when it has every
    /// character of it, else the first installed face that has its first character (a colour face first for an
    /// emoji); missing when no face has it.
    /// </summary>
    private FontFace FaceForCluster(ReadOnlySpan<char> cluster, bool bold, out bool missing)
    {
        var primary = bold ? Bold : Regular;
        missing = false;
        if (cluster.Length == 0 || Rune.DecodeFromUtf16(cluster, out var first, out _) != System.Buffers.OperationStatus.Done)
        {
            return primary;
        }
        var colour = WantsColour(cluster);
        if (!colour && PrimaryHasAll(primary, cluster))
        {
            return primary;
        }
        return Resolve(first.Value, bold, colour, out missing);
    }

    /// <summary>
    /// The face that draws a user-perceived character of one UTF-16 unit, as <see cref="ResolveCluster"/> gives it,
    /// kept: most characters of most texts are of this kind and come again and again.
    /// </summary>
    public FontFace ResolveChar(char c, bool bold, out bool missing)
    {
        var pages = byChar[bold ? 1 : 0];
        var page = pages[c >> 8] ??= new (FontFace, bool)[256];
        ref var known = ref page[c & 0xff];
        if (known.Face == null)
        {
            known.Face = FaceForCluster([c], bold, out known.Missing);
        }
        missing = known.Missing;
        return known.Face;
    }

    /// <summary>The face for a user-perceived character of several UTF-16 units, as <see cref="FaceForCluster"/> finds it, kept.</summary>
    public FontFace ResolveCluster(ReadOnlySpan<char> cluster, bool bold, out bool missing)
    {
        var kept = byCluster[bold ? 1 : 0];
        var lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(cluster, out var known))
        {
            known.Face = FaceForCluster(cluster, bold, out known.Missing);
            if (kept.Count >= MaxClustersKept)
            {
                kept.Clear();
            }
            lookup[cluster] = known;
        }
        missing = known.Missing;
        return known.Face;
    }

    /// <summary>
    /// Writes, once a run for each script, a line naming the scripts of characters that no installed font has.
    /// </summary>
    public void ReportMissing(DebugLog? log)
    {
        List<string> fresh;
        lock (gate)
        {
            if (log == null || scriptsWithoutFont.Count == scriptsReported.Count)
            {
                return;
            }
            fresh = [.. scriptsWithoutFont.Where(s => !scriptsReported.Contains(s))];
            scriptsReported.UnionWith(fresh);
        }
        log.Info($"No installed font has characters of these scripts (drawn as boxes): {string.Join(", ", fresh)}");
    }

    private FontFace Resolve(int codepoint, bool bold, bool colour, out bool missing)
    {
        var primary = bold ? Bold : Regular;
        missing = false;
        if (colour && Fallback(codepoint, bold, colour: true) is { } picture)
        {
            return picture;
        }
        if (codepoint < 0x80 || primary.Glyph(codepoint) != 0)
        {
            return primary;
        }
        if (Fallback(codepoint, bold, colour: false) is { } face)
        {
            return face;
        }
        missing = true;
        NoteMissing(codepoint);
        return primary;
    }

    private FontFace? Fallback(int codepoint, bool bold, bool colour)
    {
        if (!fallbacks.TryGetValue((codepoint, bold, colour), out var face))
        {
            face = FindFallback(codepoint, bold, colour);
            fallbacks[(codepoint, bold, colour)] = face;
        }
        return face;
    }

    private static bool PrimaryHasAll(FontFace primary, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            var cp = rune.Value;
            // Joiners and selectors need no glyph of their own.
            if (cp is 0x200c or 0x200d || (cp >= 0xfe00 && cp <= 0xfe0f) || cp < 0x20)
            {
                continue;
            }
            if (cp >= 0x80 && primary.Glyph(cp) == 0)
            {
                return false;
            }
        }
        return true;
    }

    // Emoji meant to be shown as pictures: those shown so by default, and any asking for it (variation selector 16,
    // a skin tone, a keycap, a flag).
    private static bool WantsColour(ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == 0xfe0f || cp == 0x20e3 || (cp >= 0x1f3fb && cp <= 0x1f3ff) || (cp >= 0x1f1e6 && cp <= 0x1f1ff))
            {
                return true;
            }
        }
        Rune.DecodeFromUtf16(cluster, out var first, out _);
        return EmojiPresentation(first.Value);
    }

    private static bool EmojiPresentation(int cp) => cp switch
    {
        >= 0x1f300 and <= 0x1f64f => true,
        >= 0x1f680 and <= 0x1f6ff => true,
        >= 0x1f900 and <= 0x1faff => true,
        >= 0x1f004 and <= 0x1f251 => cp is 0x1f004 or 0x1f0cf or 0x1f18e or (>= 0x1f191 and <= 0x1f19a) or 0x1f201 or 0x1f21a or 0x1f22f or (>= 0x1f232 and <= 0x1f236) or (>= 0x1f238 and <= 0x1f23a) or 0x1f250 or 0x1f251,
        0x231a or 0x231b or 0x23e9 or 0x23ea or 0x23eb or 0x23ec or 0x23f0 or 0x23f3 or 0x25fd or 0x25fe => true,
        0x2614 or 0x2615 or 0x267f or 0x2693 or 0x26a1 or 0x26aa or 0x26ab or 0x26bd or 0x26be or 0x26c4 or 0x26c5 => true,
        0x26ce or 0x26d4 or 0x26ea or 0x26f2 or 0x26f3 or 0x26f5 or 0x26fa or 0x26fd or 0x2705 or 0x270a or 0x270b => true,
        0x2728 or 0x274c or 0x274e or 0x2753 or 0x2754 or 0x2755 or 0x2757 or 0x2795 or 0x2796 or 0x2797 or 0x27b0 => true,
        0x27bf or 0x2b1b or 0x2b1c or 0x2b50 or 0x2b55 => true,
        >= 0x2648 and <= 0x2653 => true,
        _ => false,
    };

    private void NoteMissing(int codepoint)
    {
        var script = Scripts.Of(codepoint);
        scriptsWithoutFont.Add(Scripts.IsUnknown(script) ? $"unassigned or private (U+{codepoint:X4})" : script.ToString());
    }

    private FontFace? FindFallback(int codepoint, bool bold, bool colour)
    {
        if (!colour && bold && Regular.Glyph(codepoint) != 0)
        {
            return Add(Regular.Typeface, embolden: true, Regular.File);
        }
        if (FontConfig.FontFor(codepoint, bold, colour) is not { } found)
        {
            return null;
        }
        var key = found.File + "#" + found.Index;
        if (!byFile.TryGetValue(key + "/" + false, out var face) && !byFile.TryGetValue(key + "/" + true, out face))
        {
            var tf = SKTypeface.FromFile(found.File, found.Index);
            if (tf == null)
            {
                return null;
            }
            face = Add(tf, embolden: bold && tf.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold, found.File, found.Index);
        }
        if (face.Glyph(codepoint) == 0 || (colour && !face.HasColour))
        {
            return null;
        }
        if (bold && !face.Embolden && face.Typeface.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold)
        {
            face = Add(face.Typeface, embolden: true, found.File, found.Index);
        }
        return face;
    }

    private FontFace Add(SKTypeface tf, bool embolden, string? file, int fileIndex = 0)
    {
        var key = file == null ? null : file + "#" + fileIndex + "/" + embolden;
        if (key != null && byFile.TryGetValue(key, out var known))
        {
            return known;
        }
        var face = new FontFace(faces.Count, tf, embolden, file, fileIndex);
        faces.Add(face);
        if (key != null)
        {
            byFile[key] = face;
        }
        return face;
    }

    private static string? Existing(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path) ? path : null;

    private static SKTypeface? Load(string? path) => path != null ? SKTypeface.FromFile(path) : null;

    // The system's default sans face, asked of fontconfig with an argument list (never a shell).
    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output.Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
