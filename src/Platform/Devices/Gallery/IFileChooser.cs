namespace Dating.Platform.Devices.Gallery;

/// <summary>A system file chooser that runs outside the app's frame loop (a portal dialog, a dialog program).</summary>
public interface IFileChooser
{
    /// <summary>The chooser's name for the debug log.</summary>
    string Name { get; }

    /// <summary>Shows the chooser and completes when the user has chosen or cancelled; runs off the UI thread.</summary>
    Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel);
}
