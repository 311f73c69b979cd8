using System.Text.Json;
using Microsoft.AspNetCore.Http;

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
    public void Map(WebApplication app, ServerOptions options)
    {
        var units = new AdUnits(options);
        // Drawn at the first ad request rather than here: the app's embedded server waits for its start before it
        // can show anyone, and the drawing would be most of that start.
        var art = new Lazy<(IReadOnlyList<CreativeArt> All, Dictionary<string, CreativeArt> ByName)>(() =>
        {
            var all = CreativeDrawing.DrawAll();
            return (all, all.ToDictionary(c => c.Name, StringComparer.Ordinal));
        });
        var turns = new Dictionary<string, int>(StringComparer.Ordinal);
        var gate = new Lock();

        app.MapGet("/ads/{kind}", (HttpContext context, string kind) =>
        {
            var query = context.Request.Query;
            var appId = query["app"].ToString();
            var unit = query["unit"].ToString();
            if (!units.IsKind(kind))
            {
                return Results.Text($"no such kind of ad: {kind}", statusCode: StatusCodes.Status404NotFound);
            }
            if (appId != units.AppId)
            {
                return Results.Text("unknown app", statusCode: StatusCodes.Status403Forbidden);
            }
            if (!units.IsUnit(kind, unit))
            {
                return Results.Text($"no ad unit \"{unit}\" for {kind} ads", statusCode: StatusCodes.Status404NotFound);
            }
            var ofKind = art.Value.All.Where(c => c.Kind == kind).ToArray();
            int turn;
            lock (gate)
            {
                turns.TryGetValue(kind, out turn);
                turns[kind] = turn + 1;
            }
            var creative = ofKind[turn % ofKind.Length];
            var request = context.Request;
            var description = new Dictionary<string, object>
            {
                ["image"] = $"{request.Scheme}://{request.Host}{request.PathBase}/ads/creatives/{creative.Name}.png",
                ["target"] = units.TargetBase.TrimEnd('/') + "/" + creative.Offer,
            };
            if (kind == "rewarded")
            {
                description["seconds"] = 5;
                description["rewardAmount"] = 10;
                description["rewardType"] = "likes";
            }
            return Results.Text(JsonSerializer.Serialize(description), "application/json; charset=utf-8");
        });

        app.MapGet("/ads/creatives/{file}", (string file) =>
            file.EndsWith(".png", StringComparison.Ordinal) && art.Value.ByName.TryGetValue(file[..^4], out var creative)
                ? Results.Bytes(creative.Png, "image/png")
                : Results.NotFound());
    }
}
