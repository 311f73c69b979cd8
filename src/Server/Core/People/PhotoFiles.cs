using System.Diagnostics.CodeAnalysis;

namespace Dating.Server.People;

/// <summary>
/// Which photo names the server hands out. A name is one plain file name in the photo folder; anything that could
/// reach another folder (separators, dot segments, drive or stream syntax) is refused before the disk is touched.
/// </summary>
public static class PhotoFiles
{
    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".png"] = "image/png",
        [".webp"] = "image/webp",
        [".gif"] = "image/gif",
    };

    /// <summary>The name of the photo folder inside the data folder.</summary>
    public const string FolderName = "photos";

    /// <summary>
    /// Resolves a requested name to a file inside <paramref name="photoFolder"/>, or null when the name is not a
    /// plain picture file name there. The file itself may still be missing.
    /// </summary>
    public static string? Resolve(string photoFolder, string? name, out string contentType)
    {
        contentType = "";
        if (!IsPlainName(name) || !ContentTypes.TryGetValue(Path.GetExtension(name), out var type))
        {
            return null;
        }

        var root = Path.GetFullPath(photoFolder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        contentType = type;
        return full;
    }

    /// <summary>Whether a name is a plain file name: letters, digits, '-', '_' and inner dots, at most 128 characters.</summary>
    public static bool IsPlainName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}
