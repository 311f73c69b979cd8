namespace Dating.Platform.Devices;

/// <summary>The size of a banner in canvas units.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly BannerSize Standard = new(320, 50);
}
