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

    // Reads waiting for a web request; if this component goes before they end, they end with false.
    private readonly List<Action<bool>> waiting = [];

    /// <summary>Starts reading the book from the shipped cache text; the callback (may be null) gets the parse's result.</summary>
    public void ReadBookFromFile(string bookId, Action<bool>? cbOnLoadFromFile) =>
        StartTask(ReadFromFile(FileName, bookId, cbOnLoadFromFile));

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var ended = waiting.ToArray();
        waiting.Clear();
        foreach (var end in ended)
        {
            end(false);
        }
    }

    private IEnumerator ReadFromFile(string filename, string bookid, Action<bool>? cbOnLoadFromFile)
    {
        var path = AssetPath(filename);
        var text = "";
        if (path != null && path.Contains("://", StringComparison.Ordinal))
        {
            var request = StartRequest(path);
            if (request != null)
            {
                var end = cbOnLoadFromFile ?? (_ => { });
                waiting.Add(end);
                yield return request;
                if (!waiting.Remove(end))
                {
                    yield break;
                }
                text = request.Text;
            }
        }
        else if (path != null)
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
            Runtime.Log.Error($"The cache text {LogText.Path(path)} cannot be read: {LogText.Message(e)}");
            success = false;
        }
        cbOnLoadFromFile?.Invoke(success);
    }

    private string? AssetPath(string filename)
    {
        try
        {
            return Path.Combine(Runtime.Services.Directories.AssetsDirectory, filename);
        }
        catch (InvalidOperationException e)
        {
            Runtime.Log.Error($"The cache text {LogText.Outside(filename)} cannot be found: {LogText.Message(e)}");
            return null;
        }
    }

    private WebRequest? StartRequest(string url)
    {
        try
        {
            return Runtime.Services.Web.Get(url);
        }
        catch (InvalidOperationException e)
        {
            Runtime.Log.Error($"The cache text {LogText.Url(url)} cannot be requested: {LogText.Message(e)}");
            return null;
        }
    }

    private string ReadText(string path)
    {
        if (!TextFiles.Exists(path))
        {
            return "";
        }
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            Runtime.Log.Error($"The cache text {error}");
        }
        return text;
    }
}
