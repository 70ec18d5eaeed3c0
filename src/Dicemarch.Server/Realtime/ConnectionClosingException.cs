using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>A hub call arrived on a connection that is already closing: its session and outbox are gone.</summary>
public sealed class ConnectionClosingException() : HubException("The connection is closing.");
