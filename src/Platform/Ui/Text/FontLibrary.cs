using System.Diagnostics;
using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// The faces texts are set in: DejaVu Sans and its bold (else the system's sans face found through fontconfig), and
/// for characters those lack, a face found by character through the system's font manager. Shared by all runtimes.
/// </summary>
internal sealed class FontLibrary
{
    private const string DejaVuDir = "/usr/share/fonts/truetype/dejavu";
    private static readonly Lazy<FontLibrary> SharedLibrary = new(() => new FontLibrary());
    private readonly List<FontFace> faces = [];
    private readonly Dictionary<(int, bool), FontFace?> fallbacks = [];
    private readonly Dictionary<string, FontFace> byFamily = [];
    private readonly Lock gate = new();

    private FontLibrary()
    {
        var regular = Load(Path.Combine(DejaVuDir, "DejaVuSans.ttf")) ?? Load(FcMatch("sans")) ?? SKTypeface.Default;
        Regular = Add(regular, embolden: false);
        var bold = Load(Path.Combine(DejaVuDir, "DejaVuSans-Bold.ttf")) ?? Load(FcMatch("sans:bold"));
        Bold = bold != null ? Add(bold, embolden: false) : Add(regular, embolden: true);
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
    public FontFace Resolve(int codepoint, bool bold, out bool missing)
    {
        var primary = bold ? Bold : Regular;
        missing = false;
        if (codepoint < 0x80 || primary.Glyph(codepoint) != 0)
        {
            return primary;
        }
        if (!fallbacks.TryGetValue((codepoint, bold), out var face))
        {
            face = FindFallback(codepoint, bold);
            fallbacks[(codepoint, bold)] = face;
        }
        if (face == null)
        {
            missing = true;
            return primary;
        }
        return face;
    }

    private FontFace? FindFallback(int codepoint, bool bold)
    {
        if (bold && Regular.Glyph(codepoint) != 0)
        {
            return Add(Regular.Typeface, embolden: true, key: "regular-embolden");
        }
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var tf = SKFontManager.Default.MatchCharacter(Regular.Typeface.FamilyName, style, null, codepoint)
            ?? SKFontManager.Default.MatchCharacter(null, style, null, codepoint);
        if (tf == null)
        {
            return null;
        }
        using var probe = new SKFont(tf, 16);
        if (probe.GetGlyph(codepoint) == 0)
        {
            return null;
        }
        var key = tf.FamilyName + "/" + tf.FontStyle.Weight + "/" + tf.FontStyle.Slant;
        return Add(tf, embolden: bold && tf.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold, key);
    }

    private FontFace Add(SKTypeface tf, bool embolden, string? key = null)
    {
        if (key != null && byFamily.TryGetValue(key + embolden, out var known))
        {
            return known;
        }
        var face = new FontFace(faces.Count, tf, embolden);
        faces.Add(face);
        if (key != null)
        {
            byFamily[key + embolden] = face;
        }
        return face;
    }

    private static SKTypeface? Load(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path) ? SKTypeface.FromFile(path) : null;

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
