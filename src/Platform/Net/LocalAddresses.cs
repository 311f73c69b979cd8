using System.Net;
using System.Net.Sockets;

namespace Dating.Platform;

/// <summary>
/// The addresses of this machine and of the networks around it (loopback, private, link-local, unique-local,
/// shared carrier space, unspecified, multicast): places an address found in outside data must not send the app to,
/// unless that data came from such a place itself.
/// </summary>
public static class LocalAddresses
{
    /// <summary>True when the address is on this machine or a local network rather than the public internet.</summary>
    public static bool IsLocal(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            Span<byte> b = stackalloc byte[4];
            address.TryWriteBytes(b, out _);
            return b[0] is 0 or 10 or 127 or >= 224
                || (b[0] == 100 && (b[1] & 0xC0) == 64)
                || (b[0] == 169 && b[1] == 254)
                || (b[0] == 172 && (b[1] & 0xF0) == 16)
                || (b[0] == 192 && b[1] == 168);
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            Span<byte> b = stackalloc byte[16];
            address.TryWriteBytes(b, out _);
            return IPAddress.IsLoopback(address) || address.Equals(IPAddress.IPv6Any)
                || address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6Multicast
                || (b[0] & 0xFE) == 0xFC;
        }
        return true;
    }

    /// <summary>
    /// The addresses a host name stands for (the address itself for an address literal); none when it cannot be
    /// resolved.
    /// </summary>
    public static async Task<IPAddress[]> ResolveAsync(string host, CancellationToken token)
    {
        var bare = host.TrimStart('[').TrimEnd(']');
        if (IPAddress.TryParse(bare, out var literal))
        {
            return [literal];
        }
        if (bare.Equals("localhost", StringComparison.OrdinalIgnoreCase) || bare.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return [IPAddress.Loopback, IPAddress.IPv6Loopback];
        }
        try
        {
            return await Dns.GetHostAddressesAsync(bare, token).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            return [];
        }
    }

    /// <summary>True when the host of the address stands for a local address.</summary>
    public static async Task<bool> IsLocalHostAsync(Uri address, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(address);
        var resolved = await ResolveAsync(address.IdnHost, token).ConfigureAwait(false);
        return resolved.Any(IsLocal);
    }
}
