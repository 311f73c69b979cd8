namespace Dating.Platform.Ui;

/// <summary>
/// Where a rasterised glyph sits: its atlas page, its pixels there, its offset from the pen on the baseline, and
/// whether it carries its own colours (drawn untinted) rather than coverage.
/// </summary>
internal readonly record struct GlyphSlot(Picture? Page, RectF Source, float OffsetX, float OffsetY, bool Colour = false);
