/*
 * Checks how XdgUserDirs.PicturesFolder finds the pictures folder from a user-dirs.dirs file. Each
 * case works in a temporary config directory with a made-up home path, so the settings of whoever
 * runs the tests play no part.
 */
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class XdgUserDirsTests : IDisposable
{
    private readonly DirectoryInfo config = Directory.CreateTempSubdirectory("dating-xdg-");

    public void Dispose() => config.Delete(recursive: true);

    /// <summary>
    /// Null means that no file is written. A relative entry is ignored and gives the same fallback
    /// as a missing file, while "$HOME/" loses its slash and yields the home folder itself.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/u/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/u")]
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"", "/home/u/Pictures")]
    public void The_pictures_folder_follows_user_dirs_and_falls_back_to_home_pictures(string? file, string expected)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(config.FullName, "user-dirs.dirs"), file);
        }

        Assert.Equal(expected, XdgUserDirs.PicturesFolder("/home/u", config.FullName));
    }
}
