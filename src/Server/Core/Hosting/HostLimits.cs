namespace Dating.Server.Hosting;

/// <summary>
/// The limits of the light host. Only connections inside a request (head read, answer not yet sent) take one of the
/// <see cref="MaxInRequest"/> slots; connections that wait for a request cost a socket and a buffer, and when
/// <see cref="MaxConnections"/> (or <see cref="MaxPerClient"/> from one address) is reached the one that has waited
/// longest is closed to make room for the newcomer.
/// </summary>
internal sealed record HostLimits
{
    /// <summary>The limits the app's host runs with.</summary>
    public static readonly HostLimits Default = new();

    /// <summary>Requests answered at once; a further request waits up to <see cref="SlotWait"/> for a slot.</summary>
    public int MaxInRequest { get; init; } = 256;

    /// <summary>Open connections, waiting ones included.</summary>
    public int MaxConnections { get; init; } = 4096;

    /// <summary>Open connections from one remote address.</summary>
    public int MaxPerClient { get; init; } = 2048;

    /// <summary>How long a new connection may stay silent before its first byte.</summary>
    public TimeSpan FirstByteTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a kept-alive connection may wait for its next request.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(130);

    /// <summary>How long a request head may take from its first byte to its blank line.</summary>
    public TimeSpan HeadTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a complete request waits for a slot before it is answered 503.</summary>
    public TimeSpan SlotWait { get; init; } = TimeSpan.FromSeconds(10);
}
