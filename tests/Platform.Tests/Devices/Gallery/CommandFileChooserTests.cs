/*
 * Checks the choosers that run a dialog program, with a shell script playing the dialog.
 * FakeDialog writes a script that records its arguments and then prints a given answer and exits
 * with a given code. The tests read the outcome to check how output and exit code are understood,
 * and read the recorded file to check the command line.
 */
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.Platform.Tests.Devices.Gallery;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CommandFileChooserTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("dating-chooser-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The quotes, semicolon and $HOME in the title, and the space in the folder, would be changed
    /// or split if the command line passed through a shell.
    /// </summary>
    private static readonly ChooserRequest Request = new("Select \"a\"; rm -rf $HOME", ImageFileType.Offered("image/png"), "/home/u/My Pictures");

    // A stand-in dialog program: records its arguments one per line, prints an answer and exits with a code.
    private string FakeDialog(string answer, int exitCode)
    {
        var path = Path.Combine(dir.FullName, "dialog");
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"{dir.FullName}/args\"\nprintf '%s\\n' '{answer}'\nexit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The dialog ends its answer with one newline, and just that one may be removed. A name that
    /// itself ends in a newline is printed with two and must come back with one, and a trailing CR
    /// must stay. Exit code 0 with nothing printed counts as a cancel, like code 1, while 5 and 255
    /// count as refusals.
    /// </summary>
    [Theory]
    [InlineData(0, "/home/u/My Pictures/me & you.png", ChooserResult.Picked)]
    [InlineData(0, "/home/u/Pictures/ends in a newline\n", ChooserResult.Picked)]
    [InlineData(0, "/home/u/Pictures/ends in a CR\r", ChooserResult.Picked)]
    [InlineData(1, "", ChooserResult.Cancelled)]
    [InlineData(0, "", ChooserResult.Cancelled)]
    [InlineData(5, "", ChooserResult.Refused)]
    [InlineData(255, "", ChooserResult.Refused)]
    public async Task The_exit_code_tells_a_pick_from_a_cancel_and_a_refusal(int exitCode, string answer, ChooserResult expected)
    {
        var chooser = CommandFileChooser.Zenity(FakeDialog(answer, exitCode));

        var outcome = await chooser.ChooseAsync(Request, CancellationToken.None);

        Assert.Equal(expected, outcome.Result);
        Assert.Equal(expected == ChooserResult.Picked ? answer : null, outcome.Path);
    }

    [Fact]
    public async Task Zenity_gets_the_title_folder_and_filter_as_plain_arguments()
    {
        await CommandFileChooser.Zenity(FakeDialog("/x.png", 0)).ChooseAsync(Request, CancellationToken.None);

        // The folder gains a trailing slash so that it is taken as a place to start in, not as a
        // file to select. The patterns list both cases because glob matching can be
        // case-sensitive.
        Assert.Equal(
            [
                "--file-selection",
                "--title=Select \"a\"; rm -rf $HOME",
                "--filename=/home/u/My Pictures/",
                "--file-filter=Pictures (PNG, JPEG) | *.png *.PNG *.jpg *.jpeg *.JPG *.JPEG",
            ],
            File.ReadAllLines(Path.Combine(dir.FullName, "args")));
    }

    [Fact]
    public async Task Kdialog_gets_the_title_folder_and_mime_types_as_plain_arguments()
    {
        await CommandFileChooser.Kdialog(FakeDialog("/x.png", 0)).ChooseAsync(Request, CancellationToken.None);

        // Here the folder has no added slash, and the MIME types form a single argument separated
        // by a space, with the requested type first.
        Assert.Equal(
            ["--title", "Select \"a\"; rm -rf $HOME", "--getopenfilename", "/home/u/My Pictures", "image/png image/jpeg"],
            File.ReadAllLines(Path.Combine(dir.FullName, "args")));
    }

    /// <summary>
    /// A program that can't be started is told apart from one that ran and refused, so a caller can
    /// try another chooser.
    /// </summary>
    [Fact]
    public async Task A_program_that_is_not_installed_is_unavailable()
    {
        var outcome = await CommandFileChooser.Zenity(Path.Combine(dir.FullName, "no-such-dialog")).ChooseAsync(Request, CancellationToken.None);

        Assert.Equal(ChooserResult.Unavailable, outcome.Result);
    }
}
