namespace Dating.Platform.Ui;

/// <summary>Clips its object's descendants to its rectangle, for drawing and for the pointer (a photo frame, say).</summary>
public sealed class RectMask : Component
{
}
