using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

namespace Dating.EndToEnd;

/// <summary>
/// The app as a demanding user meets it in the real window: conversations, a history that looks sent, going back,
/// the wheel, feedback, nobody on show, the privacy note and Delete my data, a second start, wide and narrow windows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UxTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void AChatWithSomeoneNoListHoldsOpensFromTheConversationsLooksSentAndGoingBackRetracesTheWay()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(p =>
        {
            var yesterday = DateTime.Now.AddDays(-1).ToString("yyyy-MM-dd'T'10:00:00", System.Globalization.CultureInfo.InvariantCulture);
            p.SetString("gone42_chatMessage0", $"{{\"time\":\"10:00:00 AM\",\"message\":\"Are you still around?\",\"sent\":\"{yesterday}\"}}");
            p.SetString("f02_chatMessage0", "{\"time\":\"09:00:00 AM\",\"message\":\"Hello Anastasia\",\"sent\":\"2025-06-01T09:00:00\"}");
        });
        try
        {
            using var s = AppSession.Start(display, dataDirectory: data);
            using (s.ShotShowing("ID: f01"))
            {
            }
            s.Window.Key("m");
            using (s.ShotShowing("Conversations"))
            {
                s.KeepAsScreen("conversations");
                Assert.True(s.View!.Shows("gone42") && s.View.Shows("Анастасия"), $"the chats are not listed: {s.View.Texts}");
                Assert.True(s.View.WithText("gone42")!.Y < s.View.WithText("Анастасия")!.Y, "the newest chat is not first");
            }
            s.Click("gone42");
            using (s.ShotShowing("Are you still around?"))
            {
                s.KeepAsScreen("chat-history");
                Assert.True(s.View!.Shows("Yesterday"), $"no day line: {s.View.Texts}");
                Assert.DoesNotContain(s.View.Items, i => i.Text?.Contains("sending", StringComparison.OrdinalIgnoreCase) == true);
            }

            // Shift+Enter starts a new line; Enter sends.
            s.Type("one");
            s.Window.Key("Return", "shift");
            s.Type("two");
            s.Window.Key("Return");
            using (s.ShotShowing("one\ntwo"))
            {
            }
            Assert.Contains("one\\ntwo", s.Stored().Text("gone42_chatMessage1"), StringComparison.Ordinal);

            // The person's details open over the chat, and Escape is the chat again, then the conversations.
            s.Click("ChatMenuButton");
            using (s.ShotShowing("View profile"))
            {
            }
            s.Click("View profile");
            using (s.ShotShowing("Profile"))
            {
                // Drawn after the chat, so over it.
                var items = s.View!.Items.ToList();
                Assert.True(items.FindIndex(i => i.Text == "Profile") > items.FindLastIndex(i => i.Text == "Are you still around?"), "the details are under the chat");
            }
            s.Window.Key("Escape");
            using (s.ShotWhere(v => v.Named("ChatField") != null && !v.Shows("Profile"), "the chat again"))
            {
            }
            s.Window.Key("Escape");
            using (s.ShotWhere(v => v.Shows("Conversations") && v.Named("ChatField") == null, "the conversations again"))
            {
            }
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void TheWheelScrollsTheDetailsAndTheOwnPhotoStripSideways()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(_ => { });
        try
        {
            using var s = AppSession.Start(display, dataDirectory: data);
            using (s.ShotShowing("ID: f01"))
            {
            }
            // The third woman has five photos: more than the details show at once.
            s.Window.Key("Right");
            using (s.ShotShowing("ID: f02"))
            {
            }
            s.Window.Key("Right");
            using (s.ShotShowing("ID: f03"))
            {
            }
            s.Window.Key("i");
            float TopTile() => s.View!.Items.Where(i => i.Path.Contains("PhotoGrid/", StringComparison.Ordinal)).Min(i => i.Y);
            float before;
            using (s.ShotWhere(v => v.Shows("Profile") && v.Items.Count(i => i.Path.Contains("PhotoGrid/", StringComparison.Ordinal)) >= 5, "the details with her five photos"))
            {
                before = TopTile();
            }
            var grid = s.View!.Items.First(i => i.Path.Contains("PhotoGrid/", StringComparison.Ordinal));
            s.Window.Wheel(grid.Centre.X, grid.Centre.Y, -5);
            using (s.ShotWhere(_ => TopTile() < before - 20, "the details scrolled by the wheel"))
            {
            }

            // A photo full size: the arrow keys step to the next of her photos and back.
            var tile = s.View!.Items.Where(i => i.Path.Contains("PhotoGrid/", StringComparison.Ordinal)).MaxBy(i => i.Y)!;
            s.Window.Click(tile.Centre.X, Math.Min(tile.Centre.Y, 700));
            string first;
            using (var shot = s.ShotShowing("← → other photos"))
            {
                first = Fingerprint(shot);
            }
            s.Window.Key("Right");
            using (var shot = s.ShotWhere(_ => true, "the next photo"))
            {
                Assert.NotEqual(first, Fingerprint(shot));
            }
            s.Window.Key("Left");
            using (var shot = s.ShotWhere(_ => true, "the photo again"))
            {
                Assert.Equal(first, Fingerprint(shot));
            }
            s.Window.Key("Escape");
            s.Window.Key("Escape");

            s.Click("MenuButton");
            using (s.ShotShowing("Settings"))
            {
            }
            s.Click("Settings");
            float FirstSlot() => s.View!.Items.Where(i => i.Name == "AddPhoto").Min(i => i.X);
            using (s.ShotShowing("My profile"))
            {
                before = FirstSlot();
            }
            var slot = s.View!.Items.First(i => i.Name == "AddPhoto");
            s.Window.Wheel(slot.Centre.X, slot.Centre.Y, -5);
            using (s.ShotWhere(_ => FirstSlot() < before - 20, "the photo strip moved sideways by the wheel"))
            {
            }
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void ALikeAReportAndTheEndOfTheListAnswerOnScreenAndASecondStartBringsTheWindowToTheFront()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(_ => { });
        // Only the first two of the thirty women are left to show.
        var banned = string.Join(",", Enumerable.Range(3, 28).Select(i => $"\"f{i:D2}\""));
        File.WriteAllText(Path.Combine(data, "dataBanned.json"), $"{{\"Items\":[{banned}]}}");
        try
        {
            using var s = AppSession.Start(display, dataDirectory: data);
            using (s.ShotShowing("ID: f01"))
            {
            }
            // The label shows for a moment: the app says when the frame holding it is on screen, and the README's
            // picture is kept when a screenshot still catches it.
            s.Window.Key("l");
            s.App.WaitForLine("Like answered: Liked is on show", Limit);
            using (s.Shot())
            {
                if (s.View!.Shows("Liked"))
                {
                    s.KeepAsScreen("liked");
                }
            }
            Assert.Equal(1, s.Stored().Integer("f01"));
            s.Click("ReportButton");
            using (s.ShotShowing("Report this person?"))
            {
            }
            // Enter presses the dialog's default button, Report.
            s.Window.Key("Return");
            // The notice stays a few seconds; on a busy machine the next screenshot may come later, so the log says it.
            s.App.WaitForLine("Notice: Reported. You will not see this person again", Limit);
            using (s.ShotShowing("ID: f02"))
            {
            }
            Assert.Contains("\"f01\"", File.ReadAllText(Path.Combine(data, "dataBanned.json")), StringComparison.Ordinal);

            // With the first reported, the second is all there is: the next step passes the end and says so.
            s.Window.Key("Right");
            s.App.WaitForLine("Notice: You have seen everyone; starting over", Limit);

            using var second = AppRun.Start(display, [], data);
            Assert.Equal(3, second.WaitForExit(Limit));
            Assert.Contains("brought to the front", second.Output, StringComparison.Ordinal);
            s.App.WaitForLine("The window was brought to the front for a second start.", Limit);
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void NobodyOnShowDisablesThePersonsControlsAndOffersRetry()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(_ => { });
        try
        {
            // Port 9 on the loopback: nothing listens, the connection is refused.
            using var s = AppSession.Start(display, ["--female-url", "http://127.0.0.1:9/people/female", "--male-url", "http://127.0.0.1:9/people/male"], data);
            using (s.ShotShowing("The people could not be loaded."))
            {
                s.KeepAsScreen("load-failed");
                Assert.True(s.View!.Shows("Retry"));
                foreach (var control in new[] { "ChatButton", "DetailsButton", "LikeButton", "DislikeButton", "ReportButton" })
                {
                    Assert.False(s.View.Named(control, "Button")?.Interactable ?? true, $"{control} is usable with nobody on show");
                }
            }
            s.Window.Key("c");
            using (s.Shot())
            {
                Assert.Null(s.View!.Named("ChatField"));
            }
            Assert.Contains("could not be loaded", s.App.Output, StringComparison.Ordinal);
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void ThePrivacyNoteIsShownAndDeleteMyDataLeavesAnEmptyDataDirectoryAndTheWelcomeScreen()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(p => p.SetString("f01_chatMessage0", "{\"time\":\"09:00:00 AM\",\"message\":\"hi\"}"));
        File.WriteAllText(Path.Combine(data, "dataBanned.json"), "{\"Items\":[\"f02\"]}");
        try
        {
            using var s = AppSession.Start(display, dataDirectory: data);
            using (s.ShotShowing("ID: f01"))
            {
            }
            s.Click("MenuButton");
            using (s.ShotShowing("Settings"))
            {
            }
            s.Click("Settings");
            using (s.ShotShowing("Delete my data"))
            {
                s.KeepAsScreen("settings-data");
            }
            s.Click("Privacy note");
            // Where a browser opens the note there is nothing more to see here; this machine may have none.
            using (s.ShotWhere(v => v.Items.Any(i => i.Text?.Contains("What is kept on this device", StringComparison.Ordinal) == true) || s.App.Output.Contains("Opened in the browser", StringComparison.Ordinal), "the privacy note"))
            {
                if (s.View!.Shows("Privacy note") && s.View.Named("Body") != null)
                {
                    s.KeepAsScreen("privacy-note");
                    s.Window.Key("Escape");
                }
            }
            using (s.ShotShowing("Delete my data"))
            {
            }
            s.Click("Delete my data");
            using (s.ShotShowing("Delete all your data?"))
            {
            }
            s.Click("Delete");
            using (s.ShotShowing("Get started"))
            {
                Assert.True(s.View!.Shows("Welcome"));
            }
            var left = Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).ToList();
            // Only the running instance's lock and socket stay, which keep a second start off the directory.
            Assert.All(left, name => Assert.True(name is "instance.lock" or "instance.sock", $"{name} is left in the data directory"));
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void AWideWindowShowsThePhotoAtItsSidesAndANarrowOneKeepsItsTextAndScrolls()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Seed(_ => { });
        try
        {
            using var s = AppSession.Start(display, dataDirectory: data);
            using (s.ShotShowing("ID: f01"))
            {
            }
            s.Window.Resize(1200, 800);
            using (var wide = s.ShotWhere(v => v.Named("Title") is { } t && t.X > 300, "the layout centred in the wide window"))
            {
                s.KeepAsScreen("wide");
                Assert.True(Colours(wide, 10, 100, 200, 600) > 40, "the side of the wide window is a flat band");
            }

            s.Window.Resize(360, 640);
            ShownItem Title() => s.View!.Named("Title")!;
            float top;
            using (s.ShotWhere(v => v.Named("Title") is { } t && t.X < 100, "the layout in the narrow window"))
            {
                s.KeepAsScreen("narrow");
                // One unit to a pixel: the title keeps its full height, and the smallest captions their 11 px.
                Assert.Equal(38, Title().Height, 1);
                top = Title().Y;
            }
            s.Window.Wheel(180, 200, -10);
            using (s.ShotWhere(_ => Title().Y < top - 100, "the narrow layout scrolled by the wheel"))
            {
            }
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A data directory holding a registered man (women are on show) and whatever else a test stores.</summary>
    private static string Seed(Action<SqlitePreferences> store)
    {
        var data = Directory.CreateTempSubdirectory("dating-ux-data-").FullName;
        RegisteredProfile.StoreIn(data, store);
        return data;
    }

    // The colours down the middle of the window, where the full-size photo lies.
    private static string Fingerprint(Screenshot png) =>
        string.Join(",", Enumerable.Range(1, 30).Select(k => png.At(png.Width / 2, png.Height * k / 32)));

    private static int Colours(Screenshot png, int x, int y, int width, int height)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var j = y; j < y + height; j += 4)
        {
            for (var i = x; i < x + width; i += 4)
            {
                seen.Add(png.At(i, j));
            }
        }
        return seen.Count;
    }
}
