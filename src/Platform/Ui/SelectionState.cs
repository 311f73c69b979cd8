namespace Dating.Platform.Ui;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Hover,

    /// <summary>The pointer went down on it and is still down.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
