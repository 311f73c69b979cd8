using System.Text.Json;
using Dating.Server.Hosting;

namespace Dating.Server.Ads;

/// <summary>
/// A demo ad network. "/ads/{kind}?app=..&amp;unit=.." (kind: interstitial, banner or rewarded) describes the next
/// creative of that kind as JSON ("image", "target", and for rewarded ones "seconds", "rewardAmount",
/// "rewardType"); "/ads/creatives/{name}.png" serves the pictures. An unknown app is refused (403) and an unknown
/// unit finds no ad (404), each with a short text saying why.
/// </summary>
public sealed class AdsModule : IServerModule
{
    /// <inheritdoc/>
    public void Map(RequestRouter router, ServerOptions options, ServerLog log)
    {
        var units = new AdUnits(options);
        // Drawn at the first ad request rather than here: the app's embedded server waits for its start before it
        // can show anyone, and the drawing would be most of that start. It is drawn on the thread pool and awaited, so
        // the requests that arrive meanwhile wait without holding a thread the hosts serve connections on.
        var art = new Lazy<Task<(IReadOnlyList<CreativeArt> All, Dictionary<string, CreativeArt> ByName)>>(() => Task.Run(() =>
        {
            var all = CreativeDrawing.DrawAll();
            return (all, all.ToDictionary(c => c.Name, StringComparer.Ordinal));
        }));
        var turns = new Dictionary<string, int>(StringComparer.Ordinal);
        var gate = new Lock();

        router.MapGet("/ads/{kind}", async (request, response) =>
        {
            var kind = request.Route("kind");
            var appId = request.Query("app");
            var unit = request.Query("unit");
            if (!units.IsKind(kind))
            {
                response.Text(404, $"no such kind of ad: {kind}");
                return;
            }

            if (appId != units.AppId)
            {
                response.Text(403, "unknown app");
                return;
            }

            if (!units.IsUnit(kind, unit))
            {
                response.Text(404, $"no ad unit \"{unit}\" for {kind} ads");
                return;
            }

            var ofKind = (await art.Value).All.Where(c => c.Kind == kind).ToArray();
            int turn;
            lock (gate)
            {
                turns.TryGetValue(kind, out turn);
                turns[kind] = turn + 1;
            }

            var creative = ofKind[turn % ofKind.Length];
            response.ContentType = "application/json; charset=utf-8";
            using var writer = new Utf8JsonWriter(response.Body);
            writer.WriteStartObject();
            writer.WriteString("image", $"{request.BaseUrl}/ads/creatives/{creative.Name}.png");
            writer.WriteString("target", units.TargetBase.TrimEnd('/') + "/" + creative.Offer);
            if (kind == "rewarded")
            {
                writer.WriteNumber("seconds", 5);
                writer.WriteNumber("rewardAmount", 10);
                writer.WriteString("rewardType", "likes");
            }

            writer.WriteEndObject();
        });

        router.MapGet("/ads/creatives/{file}", async (request, response) =>
        {
            var file = request.Route("file");
            if (file.EndsWith(".png", StringComparison.Ordinal) && (await art.Value).ByName.TryGetValue(file[..^4], out var creative))
            {
                response.SetBytes(creative.Png, "image/png");
            }
            else
            {
                response.Status = 404;
            }
        });
    }
}
