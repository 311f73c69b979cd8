namespace Dating.Platform.Accessibility;

/// <summary>What a shown object is to assistive technology.</summary>
public enum AccessibleRole
{
    /// <summary>The application, the root of the tree.</summary>
    Application,

    /// <summary>The window the app is drawn in.</summary>
    Frame,

    /// <summary>A window or panel of the app that takes the keyboard while it is open.</summary>
    Dialog,

    /// <summary>A plain grouping of other objects.</summary>
    Panel,

    /// <summary>A control that does something when pressed.</summary>
    PushButton,

    /// <summary>An on/off control.</summary>
    ToggleButton,

    /// <summary>One choice of a group of which one is on.</summary>
    RadioButton,

    /// <summary>A text input.</summary>
    Entry,

    /// <summary>A text that is only read.</summary>
    Label,

    /// <summary>A picture.</summary>
    Image,

    /// <summary>A list of items.</summary>
    List,

    /// <summary>One item of a list.</summary>
    ListItem,

    /// <summary>A scrolled viewport.</summary>
    ScrollPane,

    /// <summary>A link that opens a page.</summary>
    Link,
}
