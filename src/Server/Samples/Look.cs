using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>How one sample person looks in every photo: the colours and shapes the painter draws with.</summary>
internal sealed record Look(
    SKColor Skin,
    SKColor Hair,
    SKColor Eyes,
    SKColor Lips,
    SKColor Clothes,
    HairStyle HairStyle,
    bool Glasses,
    bool Beard,
    int Hue);
