namespace Dating.Platform.Ui;

/// <summary>
/// The glyphs HarfBuzz gives for a run of one face, script and direction, in the order they are drawn (for a right to
/// left run, the run's end first). Clusters are UTF-16 offsets into the run; advances and offsets are per unit of
/// font size, so one result serves every size.
/// </summary>
internal sealed class ShapedRun(uint[] glyphs, int[] clusters, float[] advances, float[] offsetX, float[] offsetY)
{
    /// <summary>Glyph ids in the face.</summary>
    public uint[] Glyphs { get; } = glyphs;

    /// <summary>The first UTF-16 offset (in the run) of the characters each glyph stands for.</summary>
    public int[] Clusters { get; } = clusters;

    /// <summary>How far each glyph moves the pen.</summary>
    public float[] Advances { get; } = advances;

    /// <summary>Where each glyph is drawn right of the pen.</summary>
    public float[] OffsetX { get; } = offsetX;

    /// <summary>Where each glyph is drawn above the baseline.</summary>
    public float[] OffsetY { get; } = offsetY;
}
