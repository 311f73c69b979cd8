/*
 * Looks up, through native fontconfig calls, an installed font file for a character; FontLibrary
 * turns to it when its own faces lack one or a colour emoji face is wanted. The library is
 * initialised once, and a failure there makes each later lookup return null. A lookup describes
 * the wanted font as a pattern, lets fontconfig complete it, sorts the installed fonts against it
 * and walks the result in order. No answers are kept here: FontLibrary caches them, nulls
 * included. Native objects made by a lookup are destroyed before it returns, so only managed
 * values leave it.
 */
using System.Runtime.InteropServices;

namespace Dating.Platform.Ui;

/// <summary>
/// Asks the system's fontconfig for an installed font file that has a character: the fonts are sorted by how well
/// they match a sans face (or a colour emoji face) of the weight asked, and the first whose character set holds the
/// character wins. Unavailable (and every answer null) where the library cannot be loaded.
/// </summary>
internal static unsafe partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    /// <summary>
    /// This and the next three values mirror constants of fontconfig's C header and must stay equal
    /// to them.
    /// </summary>
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private const int WeightRegular = 80;
    private const int WeightBold = 200;

    /// <summary>
    /// Runs once, when the type is initialised, so a failed load is not tried again during the run.
    /// </summary>
    private static readonly bool Ready = Init();

    /// <summary>The file and face index of an installed font with the character, or null.</summary>
    public static (string File, int Index)? FontFor(int codepoint, bool bold, bool emoji)
    {
        if (!Ready)
        {
            return null;
        }
        var pattern = FcPatternCreate();
        var wanted = FcCharSetCreate();
        try
        {
            FcCharSetAddChar(wanted, (uint)codepoint);
            // The pattern takes its own reference to the set, so the set still has to be destroyed
            // below.
            FcPatternAddCharSet(pattern, "charset", wanted);
            FcPatternAddString(pattern, "family", emoji ? "emoji" : "sans-serif");
            FcPatternAddInteger(pattern, "weight", bold ? WeightBold : WeightRegular);
            if (emoji)
            {
                FcPatternAddBool(pattern, "color", 1);
            }
            // Zero stands for the current configuration. Its rules turn a generic family such as
            // sans-serif into real ones, and both substitutions must come before the sort.
            FcConfigSubstitute(0, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            var result = 0;
            // Trimming (1) drops fonts that add no characters to those ranked before them, which
            // cannot lose the first font that has this one.
            var set = FcFontSort(0, pattern, 1, 0, &result);
            if (set == null)
            {
                return null;
            }
            try
            {
                // The sort ranks by likeness and does not promise the character: if the first font
                // lacks it and the second has it, the second is returned.
                for (var i = 0; i < set->Count; i++)
                {
                    var font = set->Fonts[i];
                    if (FcPatternGetCharSet(font, "charset", 0, out var has) != ResultMatch || FcCharSetHasChar(has, (uint)codepoint) == 0)
                    {
                        continue;
                    }
                    if (FcPatternGetString(font, "file", 0, out var file) != ResultMatch || file == 0)
                    {
                        continue;
                    }
                    // A font without an index entry is taken as face 0 of its file.
                    var index = FcPatternGetInteger(font, "index", 0, out var at) == ResultMatch ? at : 0;
                    // The native string belongs to the font set, so it is copied before the set is
                    // destroyed.
                    var path = Marshal.PtrToStringUTF8(file);
                    if (!string.IsNullOrEmpty(path))
                    {
                        return (path, index);
                    }
                }
                return null;
            }
            finally
            {
                FcFontSetDestroy(set);
            }
        }
        finally
        {
            FcCharSetDestroy(wanted);
            FcPatternDestroy(pattern);
        }
    }

    private static bool Init()
    {
        try
        {
            // The first native call, hence the place where a missing library shows up as an
            // exception.
            return FcInit() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Read straight from native memory: field order and types must match fontconfig's own struct,
    /// two ints and then the pointer array.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int Count;
        public int Size;
        public nint* Fonts;
    }

    [LibraryImport(Library)]
    private static partial int FcInit();

    [LibraryImport(Library)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcCharSetCreate();

    [LibraryImport(Library)]
    private static partial void FcCharSetDestroy(nint set);

    [LibraryImport(Library)]
    private static partial int FcCharSetAddChar(nint set, uint codepoint);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(nint set, uint codepoint);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddCharSet(nint pattern, string name, nint set);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddString(nint pattern, string name, string value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddInteger(nint pattern, string name, int value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddBool(nint pattern, string name, int value);

    /// <summary>
    /// The getters hand out values the pattern still owns, so callers must not free them; n picks
    /// among several values, 0 being the first.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetCharSet(nint pattern, string name, int n, out nint set);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int n, out nint value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetInteger(nint pattern, string name, int n, out int value);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial FontSet* FcFontSort(nint config, nint pattern, int trim, nint charsets, int* result);

    [LibraryImport(Library)]
    private static partial void FcFontSetDestroy(FontSet* set);
}
