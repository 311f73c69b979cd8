using Dating.Platform.Accessibility;

namespace Dating.Platform.Ui;

public sealed partial class InputField
{
    /// <summary>Selects a range of the text (clamped to it), the caret at its end, as assistive technology asks.</summary>
    internal void Select(int start, int end)
    {
        start = Math.Clamp(start, 0, text.Length);
        end = Math.Clamp(end, 0, text.Length);
        MoveCaret(start, extend: false);
        MoveCaret(end, extend: true);
    }

    /// <summary>Where the characters of the text lie on screen now, scrolled as drawn; null outside a canvas.</summary>
    internal TextGeometry? Geometry()
    {
        if (Owner.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return null;
        }
        var inner = Inner();
        var l = TextLayoutFor(inner);
        var origin = canvas.CanvasToScreen(new System.Numerics.Vector2(inner.X - scrollX, inner.Y - ScrollY));
        return new TextGeometry(l, origin, canvas.ScaleFactor, canvas.ToScreen(inner));
    }
}
