using System.Text.Json;

namespace Dating.Platform.Devices;

/// <summary>
/// The ad network SDK. Loads fetch a creative over HTTP from the network's address: first a description
/// ("{address}/ads/{kind}?app=..&amp;unit=.."; JSON with "image" and "target", for rewarded videos also "seconds",
/// "rewardAmount" and "rewardType"), then its picture. The fetch runs off the user-interface thread; every event
/// reaches the ad objects through <see cref="Runtime.Post"/>, so handlers run on the user-interface thread.
/// </summary>
public sealed class AdNetworkClient : IAdNetwork, IDisposable
{
    private const int MaxDescriptionBytes = 64 * 1024;
    private const int MaxPictureSide = 2048;
    // How long one answer of the network may take before the load fails.
    private static readonly TimeSpan RequestTimeLimit = TimeSpan.FromSeconds(20);
    private readonly Runtime runtime;
    private readonly AdNetworkSettings settings;
    private readonly HttpClient? http;
    private readonly CancellationTokenSource stopping = new();
    private readonly Lazy<IAdPresenter> presenter;
    private RewardedAd? rewardedVideo;
    private string appId = "";

    /// <summary>Creates the SDK for a runtime; without a presenter, ads are drawn with the user-interface toolkit.</summary>
    public AdNetworkClient(Runtime runtime, AdNetworkSettings settings, HttpClient? http = null, IAdPresenter? presenter = null)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.http = http;
        this.presenter = new Lazy<IAdPresenter>(() => presenter ?? new AdOverlay(runtime));
    }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The settings the SDK runs with.</summary>
    public AdNetworkSettings Settings => settings;

    /// <summary>What puts the ads on screen.</summary>
    public IAdPresenter Presenter => presenter.Value;

    /// <inheritdoc />
    public RewardedAd RewardedVideo => rewardedVideo ??= new RewardedAd(this);

    internal float Now => runtime.Time.UnscaledTime;

    /// <inheritdoc />
    public void Initialize(string appId)
    {
        this.appId = appId;
        IsInitialized = true;
    }

    /// <inheritdoc />
    public FullWindowAd CreateInterstitial(string unitId) => new(this, unitId);

    /// <inheritdoc />
    public BannerAd CreateBannerView(string unitId, BannerSize size, BannerEdge position) => new(this, unitId, size, position);

    /// <summary>Runs an SDK event on the user-interface thread, at the start of the next frame.</summary>
    internal void Deliver(Action raise) => runtime.Post(raise);

    /// <summary>Hands an ad's web address to the browser; false when there is no browser to take it.</summary>
    internal bool OpenTarget(string url)
    {
        var browser = Browser.Opener;
        if (browser == null)
        {
            runtime.Log.Error($"No browser is available to open the ad's address {LogText.Url(url)}");
            return false;
        }
        try
        {
            browser.Open(url);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            runtime.Log.Error($"The ad's address {LogText.Url(url)} could not be opened: {LogText.Message(e)}");
            return false;
        }
    }

    /// <summary>Fetches a creative in the background; the completion runs on the user-interface thread.</summary>
    internal void Fetch(AdKind kind, string unitId, Action<CreativeResult> completion)
    {
        var work = runtime.Services.Background.Begin();
        var currentAppId = appId;
        var initialized = IsInitialized;
        _ = Task.Run(async () =>
        {
            try
            {
                CreativeResult result;
                try
                {
                    result = initialized
                        ? await FetchCreative(kind, currentAppId, unitId, stopping.Token).ConfigureAwait(false)
                        : new CreativeResult(null, "The ad network is not initialised");
                }
                catch (OperationCanceledException) when (stopping.IsCancellationRequested)
                {
                    return;
                }
                catch (OperationCanceledException)
                {
                    result = new CreativeResult(null, "The ad network did not answer in time");
                }
                catch (Exception e)
                {
                    // Whatever the network sends, the load ends with an event rather than a lost task.
                    result = new CreativeResult(null, e.Message);
                }
                runtime.Post(() => completion(result));
            }
            finally
            {
                work.Dispose();
            }
        });
    }

    private async Task<CreativeResult> FetchCreative(AdKind kind, string app, string unitId, CancellationToken token)
    {
        if (!WebAddress.TryParse(settings.Address, out var address))
        {
            return new CreativeResult(null, settings.Address.Length == 0
                ? "No ad network address is set"
                : $"The ad network address \"{settings.Address}\" is not a web address");
        }
        var segment = kind switch
        {
            AdKind.Interstitial => "interstitial",
            AdKind.Banner => "banner",
            _ => "rewarded",
        };
        var root = address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
        var describe = new Uri(root, $"ads/{segment}?app={Uri.EscapeDataString(app)}&unit={Uri.EscapeDataString(unitId)}");
        // The creative's picture is chosen by the network's answer: it may be on this machine or a local network only
        // when the network is.
        var client = http ?? await SharedHttp.ClientForAsync(address, token).ConfigureAwait(false);
        var (status, body, error) = await GetBytes(client, describe, MaxDescriptionBytes, token).ConfigureAwait(false);
        if (error != null)
        {
            return new CreativeResult(null, error);
        }
        using var doc = JsonDocument.Parse(body);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object
            || !json.TryGetProperty("image", out var imageText) || imageText.ValueKind != JsonValueKind.String
            || !json.TryGetProperty("target", out var targetText) || targetText.ValueKind != JsonValueKind.String)
        {
            return new CreativeResult(null, $"The ad network's answer ({status}) describes no creative");
        }
        // The network chooses what a click opens: only a web address is acceptable, never a file or another scheme.
        if (!WebAddress.TryParse(targetText.GetString(), out var target))
        {
            return new CreativeResult(null, "The creative's target is not a web address");
        }
        if (!Uri.TryCreate(describe, imageText.GetString(), out var image) || !WebAddress.IsWeb(image))
        {
            return new CreativeResult(null, "The creative's picture is not a web address");
        }
        var (_, pictureBytes, pictureError) = await GetBytes(client, image, settings.MaxCreativeBytes, token).ConfigureAwait(false);
        if (pictureError != null)
        {
            return new CreativeResult(null, pictureError);
        }
        var picture = PictureDecoder.Decode(pictureBytes, MaxPictureSide, out var decodeError);
        if (picture == null)
        {
            return new CreativeResult(null, "The creative's picture cannot be decoded: " + decodeError);
        }
        return new CreativeResult(new AdCreative(
            picture,
            target.AbsoluteUri,
            json.TryGetProperty("seconds", out var s) && s.TryGetSingle(out var seconds) ? seconds : 0,
            json.TryGetProperty("rewardAmount", out var a) && a.TryGetDouble(out var amount) ? amount : 0,
            json.TryGetProperty("rewardType", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : ""), "");
    }

    private static async Task<(int Status, byte[] Body, string? Error)> GetBytes(HttpClient http, Uri url, int limit, CancellationToken stop)
    {
        using var timeLimit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeLimit.CancelAfter(RequestTimeLimit);
        var token = timeLimit.Token;
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            var reason = await SharedHttp.ReadBodyAsync(response.Content, 512, token).ConfigureAwait(false);
            var text = reason == null ? "" : System.Text.Encoding.UTF8.GetString(reason).Trim();
            return (status, [], $"HTTP {status} {response.ReasonPhrase}{(text.Length > 0 ? ": " + text : "")}");
        }
        if (response.Content.Headers.ContentLength is long length && length > limit)
        {
            return (status, [], $"The answer from {url.GetLeftPart(UriPartial.Path)} is larger than {limit} bytes");
        }
        var body = await SharedHttp.ReadBodyAsync(response.Content, limit, token).ConfigureAwait(false);
        return body == null
            ? (status, [], $"The answer from {url.GetLeftPart(UriPartial.Path)} is larger than {limit} bytes")
            : (status, body, null);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        stopping.Cancel();
        stopping.Dispose();
    }
}
