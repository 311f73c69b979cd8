namespace Dating.Platform.Ui;

/// <summary>Where a rasterised glyph sits: its atlas page, its pixels there, and its offset from the pen on the baseline.</summary>
internal readonly record struct GlyphSlot(Picture? Page, RectF Source, float OffsetX, float OffsetY);
