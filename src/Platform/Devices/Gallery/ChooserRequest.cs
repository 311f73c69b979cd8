namespace Dating.Platform.Devices.Gallery;

/// <summary>What a file chooser is asked for: a title, the offered file types and the folder it opens in.</summary>
/// <param name="Title">The dialog's title.</param>
/// <param name="Types">The offered file types.</param>
/// <param name="StartFolder">The folder shown first, or null for the chooser's own choice.</param>
public sealed record ChooserRequest(string Title, IReadOnlyList<ImageFileType> Types, string? StartFolder);
