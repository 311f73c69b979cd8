namespace Dating.Platform;

/// <summary>
/// A picture decoded from bytes off the user-interface thread, scaled down to the asked <see cref="PictureSize"/>.
/// Counted in <see cref="BackgroundWork"/> while it runs; a task waits for it like for a web request.
/// </summary>
public sealed class PictureDecodeRequest : IWait
{
    private volatile bool isDone;

    private PictureDecodeRequest()
    {
    }

    /// <summary>True once the decode has ended, with or without a picture.</summary>
    public bool IsDone => isDone;

    /// <summary>The decoded picture; null when the bytes are not a whole picture.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Empty on success, otherwise why there is no picture.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Starts decoding in the background.</summary>
    public static PictureDecodeRequest Start(byte[] bytes, PictureSize size, BackgroundWork background)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(background);
        var request = new PictureDecodeRequest();
        var work = background.Begin();
        _ = Task.Run(() =>
        {
            try
            {
                request.Picture = PictureDecoder.Decode(bytes, size, out var error);
                request.Error = error;
            }
            catch (Exception e)
            {
                // Nothing may escape a background thread; the request ends without a picture.
                request.Error = $"The picture cannot be decoded: {e.Message}";
            }
            finally
            {
                request.isDone = true;
                work.Dispose();
            }
        });
        return request;
    }
}
