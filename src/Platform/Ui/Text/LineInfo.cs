namespace Dating.Platform.Ui;

/// <summary>One laid-out line: its top, its characters and its extent.</summary>
internal readonly record struct LineInfo(float Top, float Height, int CharStart, int CharEnd, float Left, float Width, int GlyphStart, int GlyphEnd);
