/*
 * Tests reading and writing whole text files, and the path rules that decide where app files may
 * lie. File tests work in a temporary folder of their own, and the checks on its listing show that
 * writes leave no extra files. One test kills a child process in the middle of its rewriting to
 * see that a file is replaced whole or not at all. The path tests compare strings and touch no
 * file.
 */
using Dating.Tests.Fixtures;

namespace Dating.Platform.Tests.Storage;

public sealed class TextFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dating-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'[', (byte)']' }, "[]")]
    [InlineData(new byte[] { (byte)'[', (byte)']' }, "[]")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 0x5A, 0x6F, 0xC3, 0xAB }, "Zoë")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, 0x41 }, "\uFEFFA")]
    public void Reads_utf8_skipping_one_leading_byte_order_mark(byte[] bytes, string expected)
    {
        var path = Path.Combine(dir, "f.json");
        File.WriteAllBytes(path, bytes);
        // One mark is dropped and no more: in the last row the second mark stays in the text as
        // U+FEFF.
        Assert.True(TextFiles.TryRead(path, out var text, out var error), error);
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Writes_utf8_without_mark_over_the_old_file_and_leaves_no_temporary()
    {
        var path = Path.Combine(dir, "sub", "dataBanned.json");
        // The folder "sub" does not exist yet, so the write has to create it. The first text is
        // the longer one, so that any remains of it would show after the second write.
        Assert.True(TextFiles.TryWrite(path, "old, and longer than the new text", out var error), error);
        Assert.True(TextFiles.TryWrite(path, "Zoë", out error), error);
        Assert.Equal(new byte[] { 0x5A, 0x6F, 0xC3, 0xAB }, File.ReadAllBytes(path));
        Assert.True(TextFiles.Exists(path));
        Assert.Equal(["dataBanned.json"], Directory.GetFiles(Path.Combine(dir, "sub")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_the_old_text_or_the_new_one_whole()
    {
        var path = Path.Combine(dir, "dataBanned.json");
        using (var child = ChildProcess.Start("Dating.PrefsChild.dll", "rewrite", path))
        {
            // Killed at some point inside the third write, or between writes.
            for (var i = 0; i < 2; i++)
            {
                Assert.Equal("wrote", ChildProcess.FirstLine(child));
            }
            ChildProcess.KillHard(child);
        }
        Assert.True(TextFiles.TryRead(path, out var text, out var error), error);
        // 2 << 20 is 2,097,152 characters, the full length of one write, so a shorter file would
        // be a partial one.
        Assert.Equal(2 << 20, text.Length);
        // Length alone would not reveal a blend of two writes; differing characters do.
        Assert.True(text.All(c => c == text[0]), "the file mixes two writes");
        // The kill may have left a temporary file behind, and after the next write the target must
        // be alone in the folder again.
        Assert.True(TextFiles.TryWrite(path, "[]", out error), error);
        Assert.Equal(["dataBanned.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Failures_return_false_with_the_reason()
    {
        var missing = Path.Combine(dir, "missing.json");
        Assert.False(TextFiles.Exists(missing));
        Assert.False(TextFiles.TryRead(missing, out var text, out var error));
        // On failure the text is empty rather than null.
        Assert.Equal("", text);
        Assert.Contains("does not exist", error);

        // A directory stands where the file should go: the write fails and nothing is left behind.
        var blocked = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(blocked);
        Assert.False(TextFiles.Exists(blocked));
        Assert.False(TextFiles.TryWrite(blocked, "x", out error));
        Assert.Contains("cannot be written", error);
        Assert.Equal([blocked], Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// The path is judged after its ".." parts are resolved: "a/../b.txt" stays inside,
    /// "a/../../outside.txt" climbs out. Names that stand for the directory itself, "" and ".", are
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("dataBanned.json", true)]
    [InlineData("logs/debug.log", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("a/../../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    public void Joins_only_names_that_stay_inside_the_directory(string name, bool inside)
    {
        Assert.Equal(inside, AppPaths.TryJoin(dir, name, out var path));
        if (inside)
        {
            // The separator matters: without it, a sibling folder whose name merely begins with
            // this one's would pass.
            Assert.StartsWith(dir + Path.DirectorySeparatorChar, path);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => AppPaths.Join(dir, name));
        }
    }

    /// <summary>
    /// The flag wins and is used as given. Next comes an absolute XDG path with "dating" added,
    /// then the home folder. An empty value counts as not set, and a relative XDG path is ignored.
    /// </summary>
    [Theory]
    [InlineData("/tmp/flag", "/xdg", "/home/u", "/tmp/flag")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/dating")]
    [InlineData("", "/xdg", "/home/u", "/xdg/dating")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/dating")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/dating")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/dating")]
    public void Resolves_the_data_directory(string? flag, string? xdg, string home, string expected) =>
        Assert.Equal(expected, AppPaths.ResolveDataDirectory(flag, xdg, home));
}
