using Dating.Platform;
using Dating.Platform.Devices;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>
/// The privacy note: a text shipped with the app that says what is kept on this device and where, what is sent to whom,
/// and how to delete it all. The note opens in the browser; where no browser opens it, it is shown in its window here,
/// with the data directory of this run named.
/// </summary>
public sealed class PrivacyNote : Component
{
    /// <summary>The note's file in the assets directory.</summary>
    public const string FileName = "privacy-note.txt";

    /// <summary>The note's window.</summary>
    public ScreenObject window = null!;

    /// <summary>The window's text.</summary>
    public Text text = null!;

    /// <summary>The note's file, in the assets directory (set in the scene).</summary>
    public string path = "";

    /// <summary>The note's address for the browser.</summary>
    public string Url => new Uri(path).AbsoluteUri;

    /// <summary>Handler of the settings' privacy control: the note in the browser, or here when none opens.</summary>
    public void Open() => Browser.Open(Url, ShowInApp);

    /// <summary>Shows the note in its window.</summary>
    public void ShowInApp()
    {
        string note;
        try
        {
            note = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The privacy note {LogText.Path(path)} could not be read: {LogText.Message(e)}");
            note = "The privacy note could not be read. Settings › Delete my data removes everything the app keeps.";
        }
        text.Content = $"{note.TrimEnd()}\n\nThis run keeps its data in {Runtime.Services.Directories.DataDirectory}.";
        UI_Manager.ShowOnTop(window);
        window.GetComponentInChildren<ScrollView>()?.ScrollToStart();
    }
}
