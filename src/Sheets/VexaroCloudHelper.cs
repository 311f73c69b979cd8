using System.Collections;
using Dating.Platform;

namespace Dating.Sheets;

/// <summary>Runs the step-wise reads of the cache text shipped in the read-only assets directory.</summary>
public sealed class VexaroCloudHelper : Component
{
    /// <summary>The shipped cache text's file name.</summary>
    public const string FileName = "spreadsheets.txt";

    /// <summary>The component in use, or null.</summary>
    public static VexaroCloudHelper? instance;

    /// <summary>The component in use: the one held, else the first in the loaded scenes, else a new "CloudHelper" object's.</summary>
    public static VexaroCloudHelper Instance
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            // A component of a runtime that has ended is no longer live.
            if (instance != null && !instance.IsDestroyed && instance.Owner.Runtime == runtime)
            {
                return instance;
            }
            instance = runtime.Scenes.FindComponent<VexaroCloudHelper>();
            if (instance == null)
            {
                var holder = new ScreenObject("CloudHelper");
                runtime.Scenes.KeepAcrossScenes(holder);
                instance = holder.AddComponent<VexaroCloudHelper>();
            }
            return instance;
        }
    }

    /// <summary>Starts reading the book from the shipped cache text; the callback (may be null) gets the parse's result.</summary>
    public void ReadBookFromFile(string bookId, Action<bool>? cbOnLoadFromFile) =>
        StartTask(ReadFromFile(FileName, bookId, cbOnLoadFromFile));

    private IEnumerator ReadFromFile(string filename, string bookid, Action<bool>? cbOnLoadFromFile)
    {
        var path = Path.Combine(Runtime.Services.Directories.AssetsDirectory, filename);
        var text = "";
        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = StartRequest(path);
            if (request != null)
            {
                yield return request;
                text = request.Text;
            }
        }
        else
        {
            text = ReadText(path);
        }
        bool success;
        try
        {
            success = VexaroCloud.ParseFromString(bookid, text);
        }
        catch (Exception e)
        {
            // The queue moves on only when the callback has run, so the read ends with it whatever happens.
            Runtime.Log.Error($"The cache text {path} cannot be read: {e}");
            success = false;
        }
        cbOnLoadFromFile?.Invoke(success);
    }

    private WebRequest? StartRequest(string url)
    {
        try
        {
            return Runtime.Services.Web.Get(url);
        }
        catch (InvalidOperationException e)
        {
            Runtime.Log.Error($"The cache text {url} cannot be requested: {e.Message}");
            return null;
        }
    }

    private string ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The cache text {path} cannot be read: {e.Message}");
            return "";
        }
    }
}
