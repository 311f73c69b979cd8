using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>A pointer click: down and up on the same target, at a position in window pixels.</summary>
public sealed record PointerClick(Vector2 Position, ScreenObject Target);
