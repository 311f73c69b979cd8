namespace Dating.Platform.Devices.Gallery;

/// <summary>Which chooser the desktop gallery uses.</summary>
public enum GalleryPickerKind
{
    /// <summary>The desktop portal where the session bus offers it, else zenity, else kdialog, else the in-app gallery.</summary>
    Auto,

    /// <summary>The desktop portal's file chooser over the session bus.</summary>
    Portal,

    /// <summary>The zenity file dialog.</summary>
    Zenity,

    /// <summary>The kdialog file dialog.</summary>
    Kdialog,

    /// <summary>The in-app gallery window over the user's Pictures folder.</summary>
    App,
}
