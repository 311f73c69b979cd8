using System.Net;
using System.Net.Sockets;
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>
/// A real start as another local user would find it: the data directory and every file in it are the user's alone
/// (a directory an earlier version left open is narrowed), and a proxy set in the environment never learns of the
/// app's own server.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PrivateDataTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_running_app_keeps_its_files_to_the_user_and_reaches_its_own_server_past_the_proxy()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var data = Path.Combine(Directory.CreateTempSubdirectory("dating-e2e-private-").FullName, "dating");
        var proxy = new TcpListener(IPAddress.Loopback, 0);
        proxy.Start();
        try
        {
            var proxyUrl = $"http://127.0.0.1:{((IPEndPoint)proxy.LocalEndpoint).Port}";
            var environment = new Dictionary<string, string> { ["http_proxy"] = proxyUrl, ["HTTP_PROXY"] = proxyUrl, ["no_proxy"] = "" };
            using (var app = AppRun.Start(display, [], data, environment))
            {
                app.WaitForLine("GET /people/male", Limit);

                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
                var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
                Assert.Contains(Path.Combine(data, "prefs.db"), files);
                Assert.Contains(Path.Combine(data, "logs", "debug.log"), files);
                Assert.All(files, f => Assert.True(File.GetUnixFileMode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{f} is {File.GetUnixFileMode(f)}"));
                Assert.False(proxy.Pending(), "the proxy was asked for the app's own server");
                app.Terminate();
                app.WaitForExit(Limit);
            }

            // As an earlier version left it: the folder 0755 and its files 0644. The next start narrows them and says so.
            var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            foreach (var f in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(f, open);
            }
            File.SetUnixFileMode(data, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            using (var again = AppRun.Start(display, [], data, environment))
            {
                again.WaitForLine($"The data directory {data} was open to other users (mode 0755", Limit);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
                Assert.All(Directory.GetFiles(data), f => Assert.True(File.GetUnixFileMode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{f} is {File.GetUnixFileMode(f)}"));
                again.Terminate();
                again.WaitForExit(Limit);
            }
        }
        finally
        {
            proxy.Stop();
            Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);
        }
    }
}
