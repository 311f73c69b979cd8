/*
 * Runs the app against a HostileServer whose answer for each path is set beforehand, so a test
 * decides how a list or a photo goes wrong. Answers have to be in place before Launch, because the
 * app asks for the people lists as it starts. The user is registered as male, so the women's list
 * is the one browsed, and the men's list is there to fail or stay empty. Results are read from the
 * card, the logged errors and the static lists of GameController, which belong to the process and
 * not to one app.
 */
using System.Text;
using Dating.App;
using Dating.Platform;
using Xunit;

namespace Dating.App.Tests.Robustness;

/// <summary>A people-list server that is slow, resets connections, sends huge photos or lists a hundred thousand people.</summary>
public sealed class ServerFaultTests
{
    /// <summary>
    /// Nothing is escaped, so ids and URLs must be free of quotes and backslashes. Without photos
    /// the array comes out empty: Person("w1", "female") ends in "photos":[].
    /// </summary>
    private static string Person(string id, string sex, params string[] photos) =>
        $"{{\"id\":\"{id}\",\"name\":\"N{id}\",\"age\":30,\"sex\":\"{sex}\",\"photos\":[{string.Join(",", photos.Select(p => $"\"{p}\""))}]}}";

    [Fact]
    public async Task ASlowListArrivesWholeWhileFramesGoOnAndAResetOneIsAnErrorThatSparesTheOther()
    {
        // Two faults in one launch: the women's list stalls but completes, the men's breaks off,
        // and the second must leave the first untouched.
        await using var server = await HostileServer.StartAsync();
        var women = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Range(0, 200).Select(i => Person("w" + i, "female"))) + "]");
        // The gate for the second part of the women's list: the server sends the first third and
        // then waits for this task, so the test, not a timer, decides when the list is complete.
        var rest = new TaskCompletionSource();
        server.Answers["/people/female"] = new HostileServer.Paused(women, women.Length / 3, rest.Task);
        var men = Encoding.UTF8.GetBytes(StubListServer.List("male", "m1", "m2"));
        server.Answers["/people/male"] = new HostileServer.Reset(men, men.Length / 2);
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl);

        // The frames keep coming while a third of the list is in and the rest is on its way: the loading screen is up,
        // nothing waits on the network.
        app.Host.RunUntil(() => server.Requests.Contains("/people/female"), "the women's list to be asked for");
        // Thirty frames with the gate still shut. The women's list must stay null, not partly
        // filled, and the request in progress must still be the one for the women.
        app.Host.Step(30);
        Assert.True(app.Ui.loadingScreen.ActiveSelf, "the loading screen is not up while the list is on its way");
        Assert.Null(GameController.fakeUsersFemale);
        Assert.Equal(app.Game.femaleUrl, app.Game.www?.Url);
        // Has to come before UntilListsExamined, since the women's list cannot complete while the
        // gate is shut.
        rest.SetResult();
        app.UntilListsExamined();

        Assert.Equal(200, GameController.fakeUsersFemale!.Length);
        // A list that failed stays null, which sets it apart from one that arrived empty.
        Assert.Null(GameController.fakeUsersMale);
        Assert.Equal(["Error"], app.Errors);
        Assert.Contains(app.Logged.Lines, l => l.Text.StartsWith($"The list {server.MaleUrl} could not be had: The connection to {server.BaseUrl[7..]}", StringComparison.Ordinal));
        Assert.Equal("w0", app.OnShow);
        app.Press(app.Ui.backBtn);
        // Going back from the first person wraps to the last: 200 people are w0 to w199.
        Assert.Equal("w199", app.OnShow);
    }

    /// <summary>
    /// The first value also picks the server's answer in the test's switch. A name without an arm
    /// there is never answered, so a new case needs its own arm.
    /// </summary>
    public static TheoryData<string, string?> PhotoFaults => new()
    {
        // case, the error the log names (null: the photo is shown)
        { "sent slowly", null },
        { "connection reset halfway", "The connection to" },
        { "50 MB photo", null },
        { "70 MB photo", "larger than" },
        { "never answered", "timed out" },
    };

    [Theory]
    [MemberData(nameof(PhotoFaults))]
    public async Task APhotoThatIsSlowCutOffOrHugeNeverStopsTheCard(string @case, string? error)
    {
        await using var server = await HostileServer.StartAsync();
        var png = BrokenPictures.Png(300, 200);
        // The size limit lies between the two big cases: 50 << 20 is 52,428,800 bytes and must be
        // shown, 70 << 20 is 73,400,320 and must be refused. "never answered" takes the last arm.
        server.Answers["/p/x"] = @case switch
        {
            "sent slowly" => new HostileServer.Slow(png, 256, TimeSpan.FromMilliseconds(10)),
            "connection reset halfway" => new HostileServer.Reset(png, png.Length / 2),
            "50 MB photo" => new HostileServer.Bytes(Padded(png, 50 << 20), "image/png"),
            "70 MB photo" => new HostileServer.Bytes(Padded(png, 70 << 20), "image/png"),
            _ => new HostileServer.Hold(),
        };
        // A different size from the first photo, so a width of 90 on the card can come only from
        // w2.
        server.Answers["/p/y"] = new HostileServer.Bytes(BrokenPictures.Png(90, 60), "image/png");
        server.Text("/people/female", $"[{Person("w1", "female", server.Url("/p/x"))},{Person("w2", "female", server.Url("/p/y"))}]");
        server.Text("/people/male", "[]");
        // Launch is kept apart from Registered so that the timeout can be cut to two seconds
        // before the first request goes out. The unanswered photo then fails quickly.
        using var app = AppRun.Create().Registered(Sex.Male);
        ((HttpWebRequests)app.Host.Services.Web).RequestTimeout = TimeSpan.FromSeconds(2);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // A photo that could not be loaded leaves null in its place in the array.
        var shown = GameController.currentFakeUser!.photos![0];
        if (error == null)
        {
            Assert.Equal((300, 200), (shown!.Width, shown.Height));
            Assert.Empty(app.Errors);
        }
        else
        {
            Assert.Null(shown);
            // Photos are numbered from 1 in the log, so index 0 is "Photo 1". On failure the test
            // prints the errors that were logged instead.
            Assert.True(app.Errors.Any(e => e.StartsWith("Photo 1 of w1 could not be loaded", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal)), string.Join(Environment.NewLine, app.Errors));
        }
        // Whatever became of the photo, browsing has to be possible again, and the next person's
        // photo has to load.
        Assert.True(app.Ui.nextBtn.Interactable, @case);
        app.Press(app.Ui.nextBtn);
        Assert.Equal(90, app.Ui.mainVeiwImage[0].Sprite!.Texture.Width);
    }

    [Fact]
    public async Task AHundredThousandPeopleAreListedBrowsedAroundTheEndAndBanned()
    {
        await using var server = await HostileServer.StartAsync();
        server.Answers["/p/0"] = new HostileServer.Bytes(BrokenPictures.Png(64, 48), "image/png");
        // The hundred thousand people share one photo URL, so the test weighs the length of the
        // list and not the number of pictures.
        var photo = server.Url("/p/0");
        const int Count = 100_000;
        var list = new StringBuilder("[");
        for (var i = 0; i < Count; i++)
        {
            // The comma goes before each person but the first, which keeps the JSON valid without
            // trimming at the end.
            list.Append(i == 0 ? "" : ",").Append(Person("w" + i, "female", photo));
        }
        server.Text("/people/female", list.Append(']').ToString());
        server.Text("/people/male", "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        Assert.Equal(Count, GameController.fakeUsersFemale!.Length);
        Assert.Equal("w0", app.OnShow);
        Assert.Equal(64, app.Ui.mainVeiwImage[0].Sprite!.Texture.Width);
        // Back from index 0 wraps to index 99,999. Banning that last person has to move on past
        // the end to w0, and going back once more has to skip the banned one and stop at w99998.
        app.Press(app.Ui.backBtn);
        Assert.Equal("w99999", app.OnShow);
        app.Press("ReportButton");
        app.Press("ConfirmReportButton");
        Assert.Equal("w0", app.OnShow);
        app.Press(app.Ui.backBtn);
        Assert.Equal("w99998", app.OnShow);
        Assert.Empty(app.Errors);
    }

    // A whole picture followed by padding, as a server that sends a huge file does; decoders stop at the picture's end.
    private static byte[] Padded(byte[] picture, int size)
    {
        // The rest of the array stays zero. The size must be at least the picture's length, or
        // CopyTo throws.
        var bytes = new byte[size];
        picture.CopyTo(bytes, 0);
        return bytes;
    }
}
