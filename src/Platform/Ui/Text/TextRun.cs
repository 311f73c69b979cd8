using HarfBuzzSharp;

namespace Dating.Platform.Ui;

/// <summary>Characters of one face, script and direction level, shaped together.</summary>
internal sealed class TextRun
{
    /// <summary>Its first character.</summary>
    public int Start;

    /// <summary>One past its last character.</summary>
    public int End;

    /// <summary>Its first cluster.</summary>
    public int FirstCluster;

    /// <summary>One past its last cluster.</summary>
    public int EndCluster;

    /// <summary>The face it is set in.</summary>
    public required FontFace Face;

    /// <summary>Its embedding level (odd: right to left).</summary>
    public byte Level;

    /// <summary>Its script (Common until a character of a real script comes).</summary>
    public Script Script = Scripts.Common;

    /// <summary>A character of a real script has set <see cref="Script"/>.</summary>
    public bool HasScript;
}
