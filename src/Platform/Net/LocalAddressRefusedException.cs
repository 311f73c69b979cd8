namespace Dating.Platform;

/// <summary>A request refused because it would reach this machine or a local network from an outside address.</summary>
public sealed class LocalAddressRefusedException(string host)
    : HttpRequestException($"{host} is on this machine or a local network, which an address from outside may not reach.")
{
    /// <summary>The host that was refused.</summary>
    public string Host { get; } = host;
}
