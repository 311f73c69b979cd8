namespace Dating.Platform.Ui;

/// <summary>
/// One laid-out glyph: where it is drawn on its baseline (canvas units, relative to the text's rectangle), its face
/// and glyph id there, and the first character it stands for.
/// </summary>
internal readonly record struct PlacedGlyph(float X, float Baseline, FontFace Face, uint Glyph, float Size, Color? Color, int CharIndex);
