using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Dating.App.Tests.Screens;

/// <summary>
/// A people-list and photo server on 127.0.0.1 whose people and photos a test stages: a photo can be held back until
/// the test lets it go, answer with an error status, or send bytes that are no picture. Every request is counted.
/// </summary>
internal sealed class PhotoServer : IAsyncDisposable
{
    private LoopbackHttpServer server = null!;

    private PhotoServer()
    {
    }

    public string BaseUrl => server.BaseUrl;

    public string FemaleUrl => server.FemaleUrl;

    public string MaleUrl => server.MaleUrl;

    /// <summary>List bodies by sex ("female", "male").</summary>
    public ConcurrentDictionary<string, string> Lists { get; } = new();

    /// <summary>Photo answers by file name: (status, bytes).</summary>
    public ConcurrentDictionary<string, (int Status, byte[] Body)> Photos { get; } = new();

    /// <summary>Photos held back until their gate is opened.</summary>
    public ConcurrentDictionary<string, TaskCompletionSource> Gates { get; } = new();

    /// <summary>The photo names requested, in order.</summary>
    public ConcurrentQueue<string> PhotoRequests { get; } = new();

    public int Count(string photo) => PhotoRequests.Count(p => p == photo);

    public string PhotoUrl(string name) => BaseUrl + "/photos/" + name;

    /// <summary>Holds a photo back until <see cref="Release"/>.</summary>
    public void Hold(string photo) => Gates[photo] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string photo)
    {
        if (Gates.TryRemove(photo, out var gate))
        {
            gate.TrySetResult();
        }
    }

    /// <summary>Serves a PNG of the given size under a name; below 255, <paramref name="alpha"/> makes it see-through.</summary>
    public void AddPhoto(string name, int width, int height, byte shade = 128, byte alpha = 255) => Photos[name] = (200, Png(width, height, shade, alpha));

    /// <summary>A person object of a list, with photo names served here.</summary>
    public string Person(string id, string sex, params string[] photos) =>
        $"{{\"id\":\"{id}\",\"name\":\"N{id}\",\"age\":31,\"sex\":\"{sex}\",\"photos\":[{string.Join(",", photos.Select(p => $"\"{PhotoUrl(p)}\""))}]}}";

    public void SetList(string sex, params string[] people) => Lists[sex] = "[" + string.Join(",", people) + "]";

    public static byte[] Png(int width, int height, byte shade, byte alpha = 255)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(new SKColor(shade, (byte)(255 - shade), 90, alpha));
        if (width >= 1000)
        {
            // Grain, so a large photo weighs what a camera's does.
            var rnd = new Random(shade);
            for (var y = 0; y < height; y += 2)
            {
                for (var x = 0; x < width; x += 2)
                {
                    bmp.SetPixel(x, y, new SKColor((byte)rnd.Next(256), (byte)rnd.Next(256), 90, alpha));
                }
            }
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static async Task<PhotoServer> StartAsync()
    {
        var self = new PhotoServer();
        self.server = await LoopbackHttpServer.StartAsync(self.Handle);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var gate in Gates.Values)
        {
            gate.TrySetResult();
        }
        await server.DisposeAsync();
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path.StartsWith("/people/", StringComparison.Ordinal))
        {
            var sex = path["/people/".Length..];
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(Lists.TryGetValue(sex, out var list) ? list : "[]");
            return;
        }
        var name = path.StartsWith("/photos/", StringComparison.Ordinal) ? path["/photos/".Length..] : path;
        PhotoRequests.Enqueue(name);
        if (Gates.TryGetValue(name, out var gate) && !await server.WaitAsync(context, gate.Task))
        {
            return;
        }
        if (!Photos.TryGetValue(name, out var answer))
        {
            answer = (404, []);
        }
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = "image/png";
        await context.Response.Body.WriteAsync(answer.Body);
    }
}
