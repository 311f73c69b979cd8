using System.Diagnostics;
using System.Globalization;
using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

namespace Dating.EndToEnd;

/// <summary>The chat of the person on show, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ChatWindowTests(XDisplay display)
{
    private const string First = "Hi! Your photo by the mountains is lovely. Where was it taken?";
    private const string Second = "Coffee on Saturday?";

    [SkippableFact]
    public void MessagesSentWithTheButtonAndWithEnterAreShownAndSurviveAKill()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Directory.CreateTempSubdirectory("dating-chat-data-").FullName;
        RegisteredProfile.StoreIn(data);
        string person;
        using (var s = AppSession.Start(display, dataDirectory: data))
        {
            using (s.ShotShowing("Discover"))
            {
                person = PersonId(s.View!);
            }
            s.Click("ChatButton");
            using (s.Shot())
            {
                Assert.NotNull(s.View!.Named("ChatField"));
                Assert.False(s.View.Named("ChatSendButton", "Button")?.Interactable ?? true, "the send button is usable with an empty input");
            }
            // The input has the focus as the chat opens.
            s.Type(First);
            s.Click("ChatSendButton");
            s.Type(Second);
            s.Window.Key("Return");
            // A bubble fades in as it is sent; once settled it is opaque white just left of its text.
            static bool Settled(Screenshot shot, ShownItem? bubble) => bubble != null && shot.Is((int)bubble.X - 6, bubble.Centre.Y, "#ffffff");
            using (s.ShotWhere((view, shot) => Settled(shot, view.WithText(First)) && Settled(shot, view.WithText(Second)), "both bubbles settled and drawn white"))
            {
                Assert.True(s.View!.WithText(Second)!.Y > s.View.WithText(First)!.Y, "the newer message is not below the older one");
            }
            var stored = s.Stored();
            Assert.Contains(First, stored.Text($"{person}_chatMessage0"));
            Assert.Contains(Second, stored.Text($"{person}_chatMessage1"));

            // Killed, as a crash or a power cut would end it: nothing is closed or flushed.
            Process.Start("kill", ["-KILL", s.App.Pid.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            s.App.WaitForExit(TimeSpan.FromSeconds(30));
        }

        using (var again = AppSession.Start(display, dataDirectory: data))
        {
            using (again.ShotShowing("Discover"))
            {
                Assert.Equal(person, PersonId(again.View!));
            }
            again.Click("ChatButton");
            using (again.ShotShowing(Second))
            {
                Assert.True(again.View!.Shows(First), $"the first message is gone after the restart: {again.View.Texts}");
            }
            Assert.Equal(0, again.Close());
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Stores a registered man, as a finished registration leaves him: women are on show.</summary>
    private static string PersonId(ScreenView view) =>
        view.Items.First(i => i.Text?.StartsWith("ID: ", StringComparison.Ordinal) == true).Text![4..];
}
