/*
 * Presses the like control in a launched app and checks the person's count and flag against what
 * is stored. A like is kept as an integer under the person's identifier, 1 for liked and 0 for
 * taken back, which is how it survives a restart. That shares one key space with the profile,
 * photos and chats, so the second test gives people identifiers equal to such keys and checks that
 * those entries stay untouched.
 */
using Dating.App;
using Xunit;

namespace Dating.App.Tests;

public class LikeTests
{
    [Fact]
    public async Task ALikeTogglesIsStoredAndSeedsTheCountAfterARestart()
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, "[]");
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1", "m2"));
        using var app = AppRun.Create().Registered(Sex.Female);
        app.Host.Prefs.SetInt("m2", 2);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var m1 = GameController.currentFakeUser!;
        // The starting count is read, not assumed, and the presses are checked relative to it.
        var count = m1.likes;

        app.Press("LikeButton");
        Assert.Equal((count + 1, true, 1), (m1.likes, m1.iLiked, app.Host.Prefs.GetInt("m1")));
        Assert.Same(LikeButton.instance!.spriteOn, LikeButton.instance.imageLike.Sprite);
        app.Press("LikeButton");
        Assert.Equal((count, false, 0), (m1.likes, m1.iLiked, app.Host.Prefs.GetInt("m1")));
        // The third press leaves m1 liked, so a 1 is stored for the restart below to find.
        app.Press("LikeButton");

        // Moving on changes no like; a stored 2 reads as not liked and the next press stores 1.
        app.Press(app.Ui.nextBtn);
        var m2 = GameController.currentFakeUser!;
        Assert.Equal(("m2", false), (m2.ID, m2.iLiked));
        Assert.True(m1.iLiked);
        app.Press("LikeButton");
        Assert.Equal(1, app.Host.Prefs.GetInt("m2"));

        app.Restart().Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var again = GameController.currentFakeUser!;
        // A different object proves that the person was built anew, so the like can only have come
        // from the store.
        Assert.NotSame(m1, again);
        Assert.True(again.iLiked);
        Assert.InRange(again.likes, 1, 10);
    }

    [Fact]
    public async Task IdentifiersThatAreTheAppsOwnKeysKeepTheirLikeInMemoryOnly()
    {
        // Storing a like under one of these would overwrite the user's own data: a person called
        // MyAge would set the age to 1.
        string[] unsafeIds = ["MyID", "MyName", "MyAge", "MyGender", "AboutMe", "UserImage0", "UserImage12", "w9_chatMessage0"];
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, "[]");
        // The last two only resemble the app's keys and must be stored as usual, so a plain prefix
        // test would refuse too much.
        server.Answers["/people/male"] = (200, StubListServer.List("male", [.. unsafeIds, "UserImageX", "MyIDs"]));
        using var app = AppRun.Create().Registered(Sex.Female, id: "4242", name: "Robin", age: 30);
        var prefs = app.Host.Prefs;
        // A photo that exists: the album drops a stored photo whose file is gone, which is not what this test is about.
        var photo = Path.Combine(app.Host.DataDirectory, "me.png");
        using (var bitmap = new SkiaSharp.SKBitmap(8, 8))
        {
            bitmap.Erase(SkiaSharp.SKColors.Red);
            using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(photo, png.ToArray());
        }
        prefs.SetString("UserImage0", photo);
        prefs.SetString("w9_chatMessage0", "{\"time\":\"09:00\",\"message\":\"hello\"}");
        // Taken before the launch, so a change made during start-up would show up as well.
        var before = OwnKeys(prefs);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        // One round for each of the ten people; a further round would come back to the first and
        // take that like away again.
        for (var i = 0; i < unsafeIds.Length + 2; i++)
        {
            var person = GameController.currentFakeUser!;
            app.Press("LikeButton");
            Assert.True(person.iLiked, person.ID);
            app.Press(app.Ui.nextBtn);
        }

        Assert.Equal(before, OwnKeys(prefs));
        Assert.All(unsafeIds, id => Assert.Contains(app.Logged.Lines, l => l.Text.Contains($"'{id}'", StringComparison.Ordinal)));
        Assert.Equal((1, 1), (prefs.GetInt("UserImageX"), prefs.GetInt("MyIDs")));
        Assert.Equal("4242", MySettings.Instance!.myProfile!.ID);
    }

    /// <summary>
    /// HasKey tells an absent text from an empty one, and the default of -1 tells an absent number
    /// from a stored 0 or 1.
    /// </summary>
    private static string OwnKeys(Dating.Platform.IPreferences prefs) => string.Join("|",
        new[] { "MyID", "MyName", "AboutMe", "UserImage0", "UserImage12", "w9_chatMessage0" }.Select(k => $"{k}={prefs.HasKey(k)}:{prefs.GetString(k)}")
            .Concat(new[] { "MyAge", "MyGender" }.Select(k => $"{k}={prefs.GetInt(k, -1)}")));
}
