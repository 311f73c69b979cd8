using Dating.Platform;
using Dating.Server;

namespace Dating.Desktop;

/// <summary>
/// The people-list server hosted inside the app on a free port of 127.0.0.1 with the shipped sample people, for
/// when no server is given. It starts in the background beside the window; whoever needs its address asks to be
/// called on the user-interface thread once it is known.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    // The longest side of an eighth of a sample photo (720 x 960).
    private const int SamplePhotoEighth = 120;

    private readonly Task<DatingServer?> starting;
    private readonly IDisposable work;

    private EmbeddedServer(Task<DatingServer?> starting, IDisposable work)
    {
        this.starting = starting;
        this.work = work;
    }

    /// <summary>
    /// Begins starting the server and returns at once. Until the ready callback has run, the start counts as
    /// background work of the runtime, so the screen is not taken as settled before the app has come up.
    /// </summary>
    public static EmbeddedServer Start(Runtime runtime) => new(StartServer(runtime.Log), runtime.Services.Background.Begin());

    private static Task<DatingServer?> StartServer(DebugLog log) => Task.Run(async () =>
    {
        try
        {
            var server = await DatingServer.StartAsync(new ServerOptions { Log = line => log.Info($"server: {line}") });
            log.Info($"The people-list server runs inside the app on {server.BaseUrl}.");
            _ = WarmUp(server.BaseUrl);
            return server;
        }
        catch (Exception e)
        {
            log.Error($"The people-list server inside the app could not start: {e.Message}");
            return (DatingServer?)null;
        }
    });

    // The first request through a fresh server and client spends most of its time compiling the request path on
    // both sides. One request of the app's own is made here, beside the scene that is being built, so that the app's
    // first list request does not pay for it (measured: the first photo shows about 50 ms sooner). Its answer is
    // dropped; a failure is of no matter.
    private static async Task WarmUp(string baseUrl)
    {
        try
        {
            // Through the app's own shared client, so that the client side is warm as well.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using var response = await SharedHttp.Client.GetAsync(baseUrl + "/people/female", HttpCompletionOption.ResponseContentRead, limit.Token);
            // The picture codec's first decode is slow in the same way; one sample photo, small, warms it. An eighth of a
            // sample photo's side is decoded directly at that size, as a card's photo is, so the warming runs the code the
            // first photo runs and nothing more (a size between would also run the resize, for nothing).
            var photos = Path.Combine(AppContext.BaseDirectory, "sample", "photos");
            if (Directory.Exists(photos) && Directory.EnumerateFiles(photos, "*.jpg").FirstOrDefault() is { } photo)
            {
                PictureDecoder.LoadFile(photo, SamplePhotoEighth);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
        }
    }

    /// <summary>
    /// Calls back on the runtime's thread, at the start of a frame, with the server's base URL once it listens
    /// (null when it could not start).
    /// </summary>
    public void WhenReady(Runtime runtime, Action<string?> ready) =>
        starting.ContinueWith(
            t => runtime.Post(() =>
            {
                try
                {
                    ready(t.IsCompletedSuccessfully ? t.Result?.BaseUrl : null);
                }
                finally
                {
                    work.Dispose();
                }
            }),
            System.Threading.Tasks.TaskScheduler.Default);

    /// <inheritdoc />
    public void Dispose()
    {
        work.Dispose();
        // A server still starting is stopped once it has started; the process is ending either way.
        if (starting.Wait(TimeSpan.FromSeconds(5)) && starting.Result is { } server)
        {
            server.Dispose();
        }
    }
}
