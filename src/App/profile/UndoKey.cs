using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>Ctrl+Z in the window it sits on brings back the photo deleted last, while that can still be done.</summary>
public sealed class UndoKey : Component, IKeyHandler
{
    /// <inheritdoc />
    public bool OnKey(KeyPressed e) =>
        e.Key == Key.Z && e.Modifiers.HasFlag(KeyModifiers.Control) && (UI_Manager.Instance?.UndoDeletion() ?? false);
}
