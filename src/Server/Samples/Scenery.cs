namespace Dating.Server.Samples;

/// <summary>The backgrounds a photo can have.</summary>
internal enum Scenery
{
    Studio,
    Sunset,
    Mountains,
    City,
    Park,
}
