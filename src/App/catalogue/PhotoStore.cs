using Dating.Platform;

namespace Dating.App;

/// <summary>
/// Keeps the downloaded photo files of listed people for the run, in their profiles' <see cref="FakeUserProfile.photoFiles"/>.
/// A download larger than a photo is ever shown is replaced, in the background, by a smaller file of the photo at the
/// photo size limit: a camera photo of 2,000 x 1,500 pixels goes from about 700 KB to under 200. The size limit, not the
/// window's size of the moment, bounds the copy, so the person is as sharp when shown again in a larger window; a photo
/// with any transparency is kept with it (as WebP), every other one as JPEG.
/// </summary>
internal static class PhotoStore
{
    /// <summary>Files up to this size are kept as downloaded; re-encoding them would save little.</summary>
    private const int KeepAsDownloadedBelow = 96 * 1024;

    /// <summary>The quality of a photo file kept in place of a larger download.</summary>
    private const int KeptPhotoQuality = 85;

    /// <summary>
    /// Keeps the outcome of photo <paramref name="i"/>'s download. A failed photo keeps an empty slot for the run: it
    /// counts as loaded and is not requested again.
    /// </summary>
    public static void Keep(Runtime runtime, FakeUserProfile profile, int i, WebRequest request, int maxSide)
    {
        if (request.Picture == null)
        {
            var why = request.Error.Length > 0 ? request.Error : "no picture";
            runtime.Log.Error($"Photo {i + 1} of {LogText.Outside(profile.ID)} could not be loaded from {LogText.Url(request.Url)}: {why}");
            profile.photoFiles![i] = [];
            profile.photos![i] = null;
            return;
        }
        profile.photoFiles![i] = request.Bytes;
        profile.photos![i] = request.Picture;
        CompactLater(runtime, profile, i, request.Bytes, maxSide);
    }

    private static void CompactLater(Runtime runtime, FakeUserProfile profile, int i, byte[] file, int maxSide)
    {
        if (file.Length < KeepAsDownloadedBelow)
        {
            return;
        }
        var work = runtime.Services.Background.Begin();
        _ = Task.Run(() =>
        {
            try
            {
                var smaller = Compact(file, maxSide);
                if (smaller != null && smaller.Length < file.Length * 4 / 5)
                {
                    runtime.Post(() =>
                    {
                        if (profile.photoFiles is { } files && i < files.Length && ReferenceEquals(files[i], file))
                        {
                            files[i] = smaller;
                        }
                    });
                }
            }
            catch (Exception e)
            {
                runtime.Post(() => runtime.Log.Error($"Photo {i + 1} of {LogText.Outside(profile.ID)} is kept as downloaded: {LogText.Message(e)}"));
            }
            finally
            {
                work.Dispose();
            }
        });
    }

    /// <summary>The photo file at most <paramref name="maxSide"/> on its longer side, or null when it does not decode.</summary>
    internal static byte[]? Compact(byte[] file, int maxSide)
    {
        var picture = PictureDecoder.Decode(file, new PictureSize(maxSide));
        if (picture?.Pixels is not { } pixels)
        {
            return null;
        }
        // JPEG decodes fastest at a fraction of its size, but has no alpha: a see-through photo is kept as WebP.
        return PictureEncoder.Encode(pixels, picture.Width, picture.Height, KeptPhotoQuality, webp: HasTransparency(pixels));
    }

    private static bool HasTransparency(byte[] rgba)
    {
        for (var a = 3; a < rgba.Length; a += 4)
        {
            if (rgba[a] != 255)
            {
                return true;
            }
        }
        return false;
    }
}
