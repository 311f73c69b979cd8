namespace Dating.App;

public sealed partial class FakeUserProfile
{
    /// <summary>
    /// The downloaded photo files, one slot per URL, kept for the run so that no photo is downloaded twice: null
    /// until its download has ended, empty when it failed or was not a picture. The decoded pictures in
    /// <see cref="photos"/> exist only while the person is on show; they are decoded again from these bytes.
    /// </summary>
    public byte[]?[]? photoFiles;

    /// <summary>Drops the decoded pictures (the window frees their textures); the downloaded files stay.</summary>
    public void ReleasePictures()
    {
        if (photos == null)
        {
            return;
        }
        for (var k = 0; k < photos.Length; k++)
        {
            photos[k]?.Release();
            photos[k] = null;
        }
    }
}
