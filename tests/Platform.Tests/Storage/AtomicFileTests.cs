namespace Dating.Platform.Tests.Storage;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_link_planted_where_a_temporary_file_used_to_go_is_not_followed_and_nothing_is_left_behind()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "mine");
        var target = Path.Combine(dir, "shot-001.json");
        foreach (var planted in new[] { target + ".tmp", Path.Combine(dir, ".shot-001.json.tmp") })
        {
            File.CreateSymbolicLink(planted, victim);
        }

        AtomicFile.Write(target, "[]"u8.ToArray());
        AtomicFile.Write(target, "[1]"u8.ToArray());

        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Equal("[1]", File.ReadAllText(target));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(target));
        Assert.Equal(
            [".shot-001.json.tmp", "shot-001.json", "shot-001.json.tmp", "victim.txt"],
            Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_file()
    {
        var target = Path.Combine(dir, "prefs.json");
        AtomicFile.Write(target, "old"u8.ToArray());

        Assert.Throws<IOException>(() => AtomicFile.Write(target, _ => throw new IOException("disk full")));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }
}
