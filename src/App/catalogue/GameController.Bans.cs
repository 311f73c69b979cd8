using System.Collections;
using Dating.Platform;
using Dating.Platform.Devices;

namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>Handler of the report control: bans the person on show, saves the list and moves on.</summary>
    public void ReportUser()
    {
        var reported = currentFakeUser?.ID;
        if (reported == null)
        {
            Runtime.Log.Info("Nobody is on show to report.");
            return;
        }
        bannedIDs.Add(reported);
        SaveBannedIDs();
        NextImage();
        Analytics.Report("Report User", new Dictionary<string, string> { ["ID"] = reported });
    }

    /// <summary>
    /// Writes the ban list to its file through a temporary file and a rename, so a failed write never leaves a
    /// half-written list. A failure is logged; the bans stay in memory for the run.
    /// </summary>
    public void SaveBannedIDs()
    {
        var path = BannedIDsPath(Runtime);
        if (!TextFiles.TryWrite(path, JsonHelper.ToJson(bannedIDs.ToArray()), out var error))
        {
            Runtime.Log.Error($"The ban list could not be saved; the bans hold for this run only. {error}");
        }
    }

    /// <summary>
    /// The task that reads the ban list: from the file (within the call that starts it), or from a URL when the path
    /// is one. A missing file gives an empty list; an unreadable one leaves the list as it was.
    /// </summary>
    public IEnumerator LoadDataBannedUsers()
    {
        var path = BannedIDsPath(Runtime);
        string text;
        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = Runtime.Services.Web.Get(path);
            yield return request;
            text = request.Text;
        }
        else if (TextFiles.Exists(path))
        {
            if (!TextFiles.TryRead(path, out text, out var error))
            {
                Runtime.Log.Error($"The ban list cannot be read: {error}");
                yield break;
            }
        }
        else
        {
            bannedIDs = [];
            yield break;
        }
        if (JsonHelper.TryFromJson<string>(text, out var ids))
        {
            bannedIDs = [.. ids];
        }
        else
        {
            // The next report rewrites the file whole; what the user banned before must not go with it.
            var kept = KeepAside(path);
            Runtime.Log.Error(kept == null
                ? $"The ban list {LogText.Path(path)} is not a list of identifiers; it is replaced at the next report."
                : $"The ban list {LogText.Path(path)} is not a list of identifiers; it was kept as {LogText.Path(kept)} and the bans start empty.");
        }
    }

    /// <summary>Renames an unreadable ban file out of the way; the new name, or null when it stays in place.</summary>
    private string? KeepAside(string path)
    {
        var aside = $"{path}.unreadable-{Runtime.Time.Now:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The unreadable ban list {LogText.Path(path)} could not be kept aside: {LogText.Message(e)}");
            return null;
        }
    }

    private static string BannedIDsPath(Runtime runtime) => Path.Combine(runtime.Services.Directories.DataDirectory, fileNameBannedIDs);
}
