using System.Collections.Concurrent;

namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// The gallery of the desktop: the system's file chooser (portal, zenity or kdialog, as the options choose) or,
/// where none is there, the in-app gallery window. A desktop has no gallery permission, so a pick reports Granted;
/// a chooser that refuses later calls the refusal handler. System choosers answer after the pick call has returned:
/// their result is delivered on the user-interface thread at the start of a later frame.
/// </summary>
public sealed class DesktopGalleryPicker : IGalleryPicker, IDisposable
{
    private readonly Runtime runtime;
    private readonly IReadOnlyList<IFileChooser> choosers;
    private readonly ConcurrentDictionary<string, bool> missing = new();
    private readonly CancellationTokenSource stopping = new();
    private bool busy;

    /// <summary>Creates the gallery with the choosers the options name.</summary>
    public DesktopGalleryPicker(Runtime runtime, GalleryPickerOptions options)
        : this(runtime, options, ChoosersFor(options.Picker))
    {
    }

    /// <summary>Creates the gallery over the given system choosers, tried in order (none: the in-app gallery only).</summary>
    public DesktopGalleryPicker(Runtime runtime, GalleryPickerOptions options, IReadOnlyList<IFileChooser> choosers)
    {
        this.runtime = runtime;
        this.choosers = choosers;
        PicturesFolder = options.PicturesFolder ?? XdgUserDirs.PicturesFolder();
    }

    /// <summary>
    /// Registers the desktop gallery with a runtime's services for a --picker value (null: auto). False, with a
    /// message for the user, for an unknown value; nothing is registered then.
    /// </summary>
    public static bool TryRegister(Runtime runtime, string? pickerFlag, out string error)
    {
        var options = new GalleryPickerOptions();
        if (pickerFlag != null)
        {
            if (!GalleryPickerOptions.TryParseKind(pickerFlag, out var kind))
            {
                error = $"Unknown picker '{pickerFlag}'; known: auto, portal, zenity, kdialog, app.";
                return false;
            }
            options.Picker = kind;
        }
        runtime.Services.Register<IGalleryPicker>(new DesktopGalleryPicker(runtime, options));
        error = "";
        return true;
    }

    /// <summary>The folder the choosers open in and the in-app gallery shows.</summary>
    public string PicturesFolder { get; }

    /// <summary>True while a pick is open.</summary>
    public bool IsPicking => busy;

    /// <summary>The system choosers a kind stands for, in the order they are tried.</summary>
    public static IReadOnlyList<IFileChooser> ChoosersFor(GalleryPickerKind kind) => kind switch
    {
        GalleryPickerKind.Portal => [new PortalFileChooser()],
        GalleryPickerKind.Zenity => [CommandFileChooser.Zenity()],
        GalleryPickerKind.Kdialog => [CommandFileChooser.Kdialog()],
        GalleryPickerKind.App => [],
        _ => [new PortalFileChooser(), CommandFileChooser.Zenity(), CommandFileChooser.Kdialog()],
    };

    /// <inheritdoc />
    public GalleryPermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize, Action? refused = null)
    {
        if (busy)
        {
            // One chooser at a time: a second button press while one is open must not stack dialogs.
            runtime.Log.Info("A gallery pick is already open; the new one is ignored.");
            return GalleryPermission.Granted;
        }
        busy = true;
        // A chooser may refuse a start folder that is not there, so only an existing one is named.
        var request = new ChooserRequest(title, ImageFileType.Offered(mimeType), Directory.Exists(PicturesFolder) ? PicturesFolder : null);
        var chain = choosers.Where(c => !missing.ContainsKey(c.Name)).ToArray();
        if (chain.Length == 0)
        {
            OpenInApp(request, callback);
        }
        else
        {
            // Counted as background work, so that a host waiting for progress waits for the chooser's answer.
            var work = runtime.Services.Background.Begin();
            _ = Task.Run(async () =>
            {
                using (work)
                {
                    await RunChain(chain, request, callback, refused).ConfigureAwait(false);
                }
            });
        }
        return GalleryPermission.Granted;
    }

    /// <inheritdoc />
    public Picture? LoadImageAtPath(string path, int maxSize) => GalleryImages.Load(path, maxSize);

    private async Task RunChain(IFileChooser[] chain, ChooserRequest request, Action<string?> callback, Action? refused)
    {
        var outcome = new ChooserOutcome(ChooserResult.Unavailable);
        foreach (var chooser in chain)
        {
            try
            {
                outcome = await chooser.ChooseAsync(request, stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                outcome = new ChooserOutcome(ChooserResult.Unavailable, Detail: e.Message);
            }
            if (outcome.Result != ChooserResult.Unavailable)
            {
                break;
            }
            missing[chooser.Name] = true;
            runtime.Log.Info($"The {chooser.Name} file chooser is not available ({LogText.Outside(outcome.Detail)}).");
        }
        if (!stopping.IsCancellationRequested)
        {
            runtime.Post(() => Deliver(outcome, request, callback, refused));
        }
    }

    private void Deliver(ChooserOutcome outcome, ChooserRequest request, Action<string?> callback, Action? refused)
    {
        switch (outcome.Result)
        {
            case ChooserResult.Picked:
                busy = false;
                callback(outcome.Path);
                break;
            case ChooserResult.Cancelled:
                busy = false;
                callback(null);
                break;
            case ChooserResult.Refused:
                busy = false;
                runtime.Log.Error($"The file chooser refused the pick ({LogText.Outside(outcome.Detail)}).");
                refused?.Invoke();
                break;
            default:
                OpenInApp(request, callback);
                break;
        }
    }

    private void OpenInApp(ChooserRequest request, Action<string?> callback) =>
        GalleryWindow.Open(runtime, request, PicturesFolder, path =>
        {
            busy = false;
            callback(path);
        });

    /// <inheritdoc />
    public void Dispose()
    {
        stopping.Cancel();
        stopping.Dispose();
    }
}
