namespace Dating.Platform.Ui;

/// <summary>One laid-out glyph: pen position on its baseline (canvas units, relative to the text's rectangle).</summary>
internal readonly record struct PlacedGlyph(float X, float Baseline, FontFace Face, int Codepoint, float Size, Color? Color, int CharIndex);
