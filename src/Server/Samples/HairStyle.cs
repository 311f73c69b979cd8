namespace Dating.Server.Samples;

/// <summary>The hair shapes the painter knows.</summary>
internal enum HairStyle
{
    Long,
    Bob,
    Bun,
    Curly,
    Ponytail,
    Short,
    Buzz,
    Receding,
}
