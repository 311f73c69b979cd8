using HarfBuzzSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// The Unicode scripts of characters, as HarfBuzz names them, kept once asked: HarfBuzzSharp builds its script values
/// anew on every use, and a text asks for one per character.
/// </summary>
internal static class Scripts
{
    /// <summary>Latin.</summary>
    public static readonly Script Latin = Script.Latin;

    /// <summary>Characters shared by scripts (spaces, digits, punctuation).</summary>
    public static readonly Script Common = Script.Common;

    private static readonly Script Inherited = Script.Inherited;
    private static readonly Script Unknown = Script.Unknown;
    private static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;
    // The basic plane in pages of 256 characters, made as characters of them are asked for: a text uses a few.
    private const int PageBits = 8;
    private const int PageMask = (1 << PageBits) - 1;
    private static readonly Script[]?[] BasicPages = new Script[]?[0x10000 >> PageBits];
    private static readonly Dictionary<int, Script> Astral = [];
    private static readonly Lock Gate = new();

    /// <summary>A real script: not shared by scripts, not taken from the character before, not unassigned.</summary>
    public static bool IsReal(Script s) => s != Common && s != Inherited && s != Unknown;

    /// <summary>Not assigned to any script (unassigned or private-use characters).</summary>
    public static bool IsUnknown(Script s) => s == Unknown;

    /// <summary>The script of a code point.</summary>
    public static Script Of(int codepoint)
    {
        // A known character of the basic plane is read without the lock: a page is published empty, and each of its
        // entries is written once, whole; an entry not yet written reads as the default value.
        if ((uint)codepoint < 0x10000 && Volatile.Read(ref BasicPages[codepoint >> PageBits]) is { } known
            && known[codepoint & PageMask] is var script && script != default)
        {
            return script;
        }
        lock (Gate)
        {
            if ((uint)codepoint < 0x10000)
            {
                var page = BasicPages[codepoint >> PageBits];
                if (page == null)
                {
                    page = new Script[1 << PageBits];
                    Volatile.Write(ref BasicPages[codepoint >> PageBits], page);
                }
                ref var entry = ref page[codepoint & PageMask];
                if (entry == default)
                {
                    entry = Unicode.GetScript(codepoint);
                }
                return entry;
            }
            if (!Astral.TryGetValue(codepoint, out var s))
            {
                s = Unicode.GetScript(codepoint);
                Astral[codepoint] = s;
            }
            return s;
        }
    }
}
