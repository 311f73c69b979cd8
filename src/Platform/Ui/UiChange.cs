namespace Dating.Platform.Ui;

/// <summary>Notes a change of something shown, so the window draws the next frame.</summary>
internal static class UiChange
{
    /// <summary>Marks the component's runtime changed (nothing while it is in no scene).</summary>
    public static void Note(Component c) => c.Owner?.Runtime?.MarkChanged();
}
