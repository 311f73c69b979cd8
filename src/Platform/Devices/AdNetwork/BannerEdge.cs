namespace Dating.Platform.Devices;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerEdge
{
    /// <summary>Centred along the top edge.</summary>
    Top,

    /// <summary>Centred along the bottom edge.</summary>
    Bottom,
}
