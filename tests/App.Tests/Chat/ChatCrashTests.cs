using System.Diagnostics;
using Dating.Platform.Testing;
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
            using (var before = AppRun.Create(new TestHost(dir)))
            {
                before.Registered(Sex.Male);
            }

            using (var child = StartChild("send", dir, server.FemaleUrl, server.MaleUrl, "still here after the crash?"))
            {
                var said = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
                child.OutputDataReceived += (_, e) => said.TrySetResult(e.Data);
                child.BeginOutputReadLine();
                var line = await said.Task.WaitAsync(TimeSpan.FromSeconds(120));
                Assert.True(line == "sent", $"the child said '{line}'");
                // SIGKILL: no shutdown step runs, nothing is closed.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            await using var chat = await ChatAppOn(dir, server);
            chat.OpenChat();
            Assert.Equal(["still here after the crash?"], chat.Shown.Select(s => s.Text));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Task<ChatApp> ChatAppOn(string dir, StubListServer server) => ChatApp.StartOnAsync(new TestHost(dir), server);

    private static Process StartChild(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dating.ChatChild.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }
}
