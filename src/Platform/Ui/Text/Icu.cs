using System.Runtime.InteropServices;

namespace Dating.Platform.Ui;

/// <summary>
/// The system's ICU (which .NET itself loads for globalization) for the Unicode Bidirectional Algorithm, line break
/// opportunities and word boundaries. Its exports carry the library's major version, found once when first used.
/// Where no ICU can be loaded every text is left to right and lines and words break at spaces only. One bidi object and
/// one break iterator of each kind serve every text (opening them costs more than the work), so calls come under the
/// font library's lock.
/// </summary>
internal static unsafe class Icu
{
    private const int WordBreaks = 1;
    private const int LineBreaks = 2;
    private const byte DefaultLeftToRight = 0xfe;

    private static readonly Api? Loaded = Load();
    private static nint bidi;
    private static nint lineBreaks;
    private static nint wordBreaks;

    /// <summary>
    /// The embedding level of each UTF-16 unit of a paragraph (odd: right to left), with the paragraph's own level,
    /// taken from its first strong character (left to right when it has none).
    /// </summary>
    public static byte ParagraphLevels(ReadOnlySpan<char> text, Span<byte> levels)
    {
        levels.Clear();
        if (Loaded is not { } api || text.Length == 0)
        {
            return 0;
        }
        if (bidi == 0)
        {
            bidi = api.BidiOpen();
        }
        var error = 0;
        fixed (char* p = text)
        {
            api.SetPara(bidi, p, text.Length, DefaultLeftToRight, null, &error);
            if (error > 0)
            {
                return 0;
            }
            var got = api.GetLevels(bidi, &error);
            if (error > 0 || got == null)
            {
                return 0;
            }
            new ReadOnlySpan<byte>(got, text.Length).CopyTo(levels);
            return api.GetParaLevel(bidi);
        }
    }

    /// <summary>The visual order of items with the given levels: map[visual position] = logical index.</summary>
    public static void ReorderVisual(ReadOnlySpan<byte> levels, Span<int> map)
    {
        if (Loaded is not { } api)
        {
            for (var i = 0; i < levels.Length; i++)
            {
                map[i] = i;
            }
            return;
        }
        fixed (byte* l = levels)
        fixed (int* m = map)
        {
            api.ReorderVisual(l, levels.Length, m);
        }
    }

    /// <summary>
    /// Marks where a line may break (UAX #14): allowed[i] is true when a line may start at UTF-16 index i.
    /// </summary>
    public static void LineBreakOpportunities(ReadOnlySpan<char> text, Span<bool> allowed)
    {
        allowed.Clear();
        if (Loaded is not { } api)
        {
            for (var i = 1; i < text.Length; i++)
            {
                allowed[i] = text[i - 1] == ' ';
            }
            return;
        }
        Boundaries(api, LineBreaks, ref lineBreaks, text, allowed);
    }

    /// <summary>
    /// Marks the word boundaries (UAX #29) inside a text: at[i] is true when a word, a run of spaces or a mark of
    /// punctuation starts at UTF-16 index i (0 &lt; i &lt; the text's length). Without ICU, where spaces start and end.
    /// </summary>
    public static void WordBoundaries(ReadOnlySpan<char> text, Span<bool> at)
    {
        at.Clear();
        if (Loaded is not { } api)
        {
            for (var i = 1; i < text.Length; i++)
            {
                at[i] = char.IsWhiteSpace(text[i - 1]) != char.IsWhiteSpace(text[i]);
            }
            return;
        }
        Boundaries(api, WordBreaks, ref wordBreaks, text, at);
    }

    // Runs one kept break iterator of a kind over the text, marking each boundary inside it.
    private static void Boundaries(Api api, int kind, ref nint iterator, ReadOnlySpan<char> text, Span<bool> at)
    {
        var error = 0;
        fixed (char* p = text)
        {
            if (iterator == 0)
            {
                fixed (byte* locale = "\0"u8)
                {
                    iterator = api.BreakOpen(kind, locale, p, text.Length, &error);
                }
            }
            else
            {
                api.BreakSetText(iterator, p, text.Length, &error);
            }
            if (error > 0 || iterator == 0)
            {
                return;
            }
            // The iterator keeps no hold on the text past this call: the next one gives it another.
            for (var b = api.BreakFirst(iterator); b >= 0; b = api.BreakNext(iterator))
            {
                if (b > 0 && b < at.Length)
                {
                    at[b] = true;
                }
            }
        }
    }

    private static Api? Load()
    {
        for (var version = 99; version >= 50; version--)
        {
            if (NativeLibrary.TryLoad($"libicuuc.so.{version}", out var lib) && Api.TryBind(lib, "_" + version) is { } api)
            {
                return api;
            }
        }
        return NativeLibrary.TryLoad("libicuuc.so", out var plain) ? Api.TryBind(plain, "") : null;
    }

    private sealed class Api
    {
        public delegate* unmanaged<nint> BidiOpen;
        public delegate* unmanaged<nint, char*, int, byte, byte*, int*, void> SetPara;
        public delegate* unmanaged<nint, int*, byte*> GetLevels;
        public delegate* unmanaged<nint, byte> GetParaLevel;
        public delegate* unmanaged<byte*, int, int*, void> ReorderVisual;
        public delegate* unmanaged<int, byte*, char*, int, int*, nint> BreakOpen;
        public delegate* unmanaged<nint, int> BreakFirst;
        public delegate* unmanaged<nint, int> BreakNext;
        public delegate* unmanaged<nint, char*, int, int*, void> BreakSetText;

        public static Api? TryBind(nint lib, string suffix)
        {
            nint F(string name) => NativeLibrary.TryGetExport(lib, name + suffix, out var f) ? f : 0;
            var api = new Api
            {
                BidiOpen = (delegate* unmanaged<nint>)F("ubidi_open"),
                SetPara = (delegate* unmanaged<nint, char*, int, byte, byte*, int*, void>)F("ubidi_setPara"),
                GetLevels = (delegate* unmanaged<nint, int*, byte*>)F("ubidi_getLevels"),
                GetParaLevel = (delegate* unmanaged<nint, byte>)F("ubidi_getParaLevel"),
                ReorderVisual = (delegate* unmanaged<byte*, int, int*, void>)F("ubidi_reorderVisual"),
                BreakOpen = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)F("ubrk_open"),
                BreakFirst = (delegate* unmanaged<nint, int>)F("ubrk_first"),
                BreakNext = (delegate* unmanaged<nint, int>)F("ubrk_next"),
                BreakSetText = (delegate* unmanaged<nint, char*, int, int*, void>)F("ubrk_setText"),
            };
            return api.BidiOpen == null || api.SetPara == null || api.GetLevels == null
                || api.GetParaLevel == null || api.ReorderVisual == null || api.BreakOpen == null
                || api.BreakFirst == null || api.BreakNext == null || api.BreakSetText == null ? null : api;
        }
    }
}
