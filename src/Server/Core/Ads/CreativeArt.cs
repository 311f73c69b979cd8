namespace Dating.Server.Ads;

/// <summary>One demo creative: its name, kind, the offer it shows and its picture as PNG bytes.</summary>
internal sealed record CreativeArt(string Name, string Kind, string Offer, byte[] Png);
