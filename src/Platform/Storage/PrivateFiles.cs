namespace Dating.Platform;

/// <summary>
/// The user's data is theirs alone: folders the app makes are 0700 and files 0600 from the moment they exist, so
/// no other local user ever gets a window in which to read a chat or a profile.
/// </summary>
public static class PrivateFiles
{
    /// <summary>The mode of every file the app creates: read and write for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The mode of every folder the app creates: the owner only.</summary>
    public const UnixFileMode DirectoryMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder and every missing folder above it, each 0700; folders that exist are left alone.</summary>
    public static void CreateDirectory(string path)
    {
        var full = Path.GetFullPath(path);
        var missing = new Stack<string>();
        for (var d = full; !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d))
        {
            missing.Push(d);
        }
        // One at a time: a single call would give the folders above the asked one the default mode.
        while (missing.TryPop(out var d))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(d);
            }
            else
            {
                Directory.CreateDirectory(d, DirectoryMode);
            }
        }
    }

    /// <summary>Options for a file stream whose file, where the open creates it, is created 0600.</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share = FileShare.Read, FileOptions options = FileOptions.None, int bufferSize = 4096)
    {
        var result = new FileStreamOptions { Mode = mode, Access = access, Share = share, Options = options, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode is not (System.IO.FileMode.Open or System.IO.FileMode.Truncate))
        {
            result.UnixCreateMode = FileMode;
        }
        return result;
    }

    /// <summary>Creates an empty 0600 file unless something already exists at the path.</summary>
    public static void EnsureFile(string path)
    {
        // The file is there on every start but the first; a failed create would cost an exception each time.
        if (File.Exists(path))
        {
            return;
        }
        try
        {
            using var _ = new FileStream(path, Options(System.IO.FileMode.CreateNew, FileAccess.Write));
        }
        catch (IOException) when (File.Exists(path))
        {
        }
    }

    /// <summary>
    /// Takes group and other access away from the folder and from the files and folders directly in it (what
    /// earlier versions created readable by all); the line to log when anything was narrowed, else null.
    /// </summary>
    public static string? Narrow(string directory)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(directory))
        {
            return null;
        }
        try
        {
            var before = File.GetUnixFileMode(directory);
            var entries = 0;
            foreach (var entry in new DirectoryInfo(directory).EnumerateFileSystemInfos("*", SearchOption.TopDirectoryOnly))
            {
                // A link is left alone: changing its mode would change its target's.
                if (entry.LinkTarget == null && (entry.UnixFileMode & OthersBits) != 0)
                {
                    entry.UnixFileMode &= ~OthersBits;
                    entries++;
                }
            }
            if ((before & OthersBits) == 0 && entries == 0)
            {
                return null;
            }
            File.SetUnixFileMode(directory, before & ~OthersBits);
            return $"The data directory {LogText.Path(directory)} was open to other users (mode {Octal(before)}, {entries} entries in it too); " +
                $"it is now {Octal(before & ~OthersBits)} and its entries are the owner's only.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data directory {LogText.Path(directory)} is open to other users and could not be narrowed: {LogText.Message(e)}";
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
