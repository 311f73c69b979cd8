namespace Dating.Platform.Ui;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle, rounded when <see cref="DrawCommand.CornerRadius"/> is above 0.</summary>
    Rect,

    /// <summary>A part of a picture (<see cref="DrawCommand.Source"/>, in pixels) drawn into the rectangle, tinted.</summary>
    Image,

    /// <summary>From here on, drawing is clipped to the rectangle (intersected with any enclosing clip).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>One draw command, in window pixels. Texts arrive as Image commands over the font atlas's pictures.</summary>
public readonly record struct DrawCommand(DrawKind Kind, RectF Rect, Color Color, Picture? Picture = null, RectF Source = default, float CornerRadius = 0);

/// <summary>The commands of one frame, in painting order (back to front).</summary>
public sealed class DrawList
{
    /// <summary>The commands.</summary>
    public List<DrawCommand> Commands { get; } = [];

    /// <summary>The colour the window is cleared with.</summary>
    public Color Background { get; set; } = Color.White;

    /// <summary>Empties the list for the next frame.</summary>
    public void Clear() => Commands.Clear();
}
