namespace Dating.Platform.Ui;

/// <summary>One laid-out line: its top, its characters and its extent.</summary>
internal readonly record struct LineInfo(float Top, float Height, int CharStart, int CharEnd, float Left, float Width, int GlyphStart, int GlyphEnd)
{
    /// <summary>Its paragraph reads right to left (its first strong character is of such a script).</summary>
    public bool RightToLeft { get; init; }
}
