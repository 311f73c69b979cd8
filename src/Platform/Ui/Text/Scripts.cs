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
    private static readonly Script[] Basic = new Script[0x10000];
    private static readonly bool[] BasicKnown = new bool[0x10000];
    private static readonly Dictionary<int, Script> Astral = [];
    private static readonly Lock Gate = new();

    /// <summary>A real script: not shared by scripts, not taken from the character before, not unassigned.</summary>
    public static bool IsReal(Script s) => s != Common && s != Inherited && s != Unknown;

    /// <summary>Not assigned to any script (unassigned or private-use characters).</summary>
    public static bool IsUnknown(Script s) => s == Unknown;

    /// <summary>The script of a code point.</summary>
    public static Script Of(int codepoint)
    {
        // A known character of the basic plane is read without the lock: its script is written before it is marked known.
        if (codepoint < 0x10000 && Volatile.Read(ref BasicKnown[codepoint]))
        {
            return Basic[codepoint];
        }
        lock (Gate)
        {
            if (codepoint < 0x10000)
            {
                if (!BasicKnown[codepoint])
                {
                    Basic[codepoint] = Unicode.GetScript(codepoint);
                    Volatile.Write(ref BasicKnown[codepoint], true);
                }
                return Basic[codepoint];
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
