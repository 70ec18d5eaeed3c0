namespace Dicemarch.Server.Hosting;

/// <summary>The server could not start for a reason an operator can act on; the message says which.</summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);
