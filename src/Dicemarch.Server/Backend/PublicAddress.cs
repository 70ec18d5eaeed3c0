/*
 * Takes the base of mailed links from the configured public URL, else the server's first listening
 * address, else a loopback default.
 */
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dicemarch.Server.Backend;

/// <summary>The base address put into links the server mails out.</summary>
public sealed class PublicAddress(ServerOptions options, IServer server)
{
    public string BaseUrl
    {
        get
        {
            string? url = options.PublicUrl
                ?? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
            // RecoveryService appends the route directly, so trailing slashes are dropped here.
            return (url ?? "http://127.0.0.1:5080").TrimEnd('/');
        }
    }
}
