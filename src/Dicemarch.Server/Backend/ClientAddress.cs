using System.Net;
using System.Net.Sockets;

namespace Dicemarch.Server.Backend;

/// <summary>
/// The key that limits per client count against: the IPv4 address, or the /64 network of an IPv6
/// address, since one IPv6 subscriber holds a whole /64. Taken from the socket, never from a header
/// the client writes.
/// </summary>
public static class ClientAddress
{
    public static string KeyOf(HttpContext context) => KeyOf(context.Connection.RemoteIpAddress);

    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
