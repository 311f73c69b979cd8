namespace Dating.Platform.Ui;

/// <summary>Everything a text layout depends on; equal requests give equal layouts.</summary>
internal readonly record struct TextRequest(
    string Content,
    float Size,
    bool Bold,
    bool Rich,
    bool Wrap,
    TextAlign Align,
    TextOverflow Overflow,
    float LineSpacing,
    float Width,
    float Height);
