namespace Dating.App;

/// <summary>The symbols drawn on the scene's controls.</summary>
public enum Glyph
{
    /// <summary>A cross: dislike, close.</summary>
    Cross,

    /// <summary>A turning arrow: back to the person before.</summary>
    Back,

    /// <summary>An arrow to the right: the next person.</summary>
    Next,

    /// <summary>A speech bubble: chat.</summary>
    Chat,

    /// <summary>A letter i: details.</summary>
    Info,

    /// <summary>Three dots: the menu.</summary>
    Menu,

    /// <summary>A flag: report.</summary>
    Flag,

    /// <summary>A cog: settings.</summary>
    Gear,

    /// <summary>Lines of a list: the conversations.</summary>
    List,
}
