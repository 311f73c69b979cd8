namespace Dating.Platform.Ui;

/// <summary>One user-perceived character of a text: its characters, width, direction level and where lines may break.</summary>
internal struct TextCluster
{
    /// <summary>Its first character.</summary>
    public int Start;

    /// <summary>One past its last character.</summary>
    public int End;

    /// <summary>Its width in canvas units.</summary>
    public float Advance;

    /// <summary>The shaped run it belongs to; -1 for a tab, a control character or a line break.</summary>
    public int Run;

    /// <summary>Its embedding level (odd: right to left).</summary>
    public byte Level;

    /// <summary>The level of its paragraph.</summary>
    public byte ParagraphLevel;

    /// <summary>White space: it never makes a line overflow and is not drawn.</summary>
    public bool Space;

    /// <summary>A line break.</summary>
    public bool Newline;

    /// <summary>A line may start here.</summary>
    public bool BreakBefore;
}
