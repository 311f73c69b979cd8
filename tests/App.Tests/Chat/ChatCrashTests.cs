/*
 * Proves that a sent message is on disk before any shutdown step runs. A first app registers the
 * user in a temporary directory, a child process sends a message there and is killed, and a new
 * app on the same directory must show it. One stub server serves all of them.
 */
using Dating.Platform.Testing;
using Dating.Tests.Fixtures;
using Xunit;

namespace Dating.App.Tests.Chat;

public class ChatCrashTests
{
    [Fact]
    public async Task AMessageSentJustBeforeTheProcessIsKilledIsInTheChatAfterARestart()
    {
        await using var server = await StubListServer.StartAsync();
        server.Answers["/people/female"] = (200, StubListServer.List("female", "w1", "w2"));
        server.Answers["/people/male"] = (200, StubListServer.List("male", "m1"));
        var dir = Directory.CreateTempSubdirectory("dating-chat-crash-").FullName;
        try
        {
            // Disposed before the child starts, so two apps never hold the directory at once.
            using (var before = AppRun.Create(new TestHost(dir)))
            {
                before.Registered(Sex.Male);
            }

            using (var child = ChildProcess.Start("Dating.ChatChild.dll", "send", dir, server.FemaleUrl, server.MaleUrl, "still here after the crash?"))
            {
                // Waiting for this line ensures the kill comes after the send.
                Assert.Equal("sent", ChildProcess.FirstLine(child));
                // SIGKILL: no shutdown step runs, nothing is closed.
                ChildProcess.KillHard(child);
            }

            await using var chat = await ChatAppOn(dir, server);
            chat.OpenChat();
            Assert.Equal(["still here after the crash?"], chat.Shown.Select(s => s.Text));
        }
        finally
        {
            // Runs after the chat app declared in the try block has been disposed.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Task<ChatApp> ChatAppOn(string dir, StubListServer server) => ChatApp.StartOnAsync(new TestHost(dir), server);
}
