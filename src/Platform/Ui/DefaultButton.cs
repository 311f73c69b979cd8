namespace Dating.Platform.Ui;

/// <summary>
/// Marks the button on the same object as its window's default: Enter presses it when no control has the keyboard
/// focus (the first usable one in the topmost window, in scene order).
/// </summary>
public sealed class DefaultButton : Component
{
}
