namespace Dating.Platform.Ui;

/// <summary>Notes a change of something shown, so the window draws the next frame.</summary>
internal static class UiChange
{
    /// <summary>Marks the component's runtime changed (nothing while it is in no scene).</summary>
    public static void Note(Component c) => c.Owner?.Runtime?.MarkChanged(c.Owner);

    /// <summary>
    /// Stores the new value of a property that changes only how the component is drawn, never anyone's layout, and
    /// notes it so; an equal value changes nothing.
    /// </summary>
    public static void SetLook<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            c.Owner?.Runtime?.MarkDrawnAnew();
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
