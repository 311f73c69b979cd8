namespace Dating.Platform.Ui;

/// <summary>
/// Notes a change of something shown, so the window draws the next frame: either one that layout depends on (the
/// component's object and the groups sized by it are laid out again) or one of only how it is drawn (nothing is).
/// </summary>
internal static class UiChange
{
    /// <summary>Something the component's layout depends on changed, such as its preferred size.</summary>
    public static void Note(Component c) => c.Owner?.NoteLayoutChange();

    /// <summary>Only how the component is drawn changed.</summary>
    public static void NoteLook(Component c) => c.Owner?.Runtime?.MarkDrawnAnew();

    /// <summary>
    /// Stores the new value of a property that changes only how the component is drawn, never anyone's layout, and
    /// notes it so; an equal value changes nothing.
    /// </summary>
    public static void SetLook<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            NoteLook(c);
        }
    }

    /// <summary>Stores a property's new value and notes the change; an equal value changes nothing.</summary>
    public static void Set<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Note(c);
        }
    }
}
