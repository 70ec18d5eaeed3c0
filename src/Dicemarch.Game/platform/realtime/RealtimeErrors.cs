/*
 * Picks a message by exception type when HubSession fails to open, invoke or send; for a
 * HubException it keeps only the text after the library's marker.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Game.platform.realtime;

/// <summary>Turns what the connection library throws into a sentence a player can read.</summary>
public static class RealtimeErrors
{
    /// <summary>
    /// Arms are tried top down, so the two status-specific ones must stay above the general
    /// HttpRequestException arm. ObjectDisposedException derives from InvalidOperationException and
    /// so reads as not connected.
    /// </summary>
    public static string Describe(Exception error, string service) => error switch
    {
        HttpRequestException { StatusCode: HttpStatusCode.Unauthorized } =>
            $"The {service} refused the sign-in: the token is invalid, expired or not this player's.",
        HttpRequestException { StatusCode: HttpStatusCode.BadRequest } =>
            $"The {service} refused the connection request.",
        HttpRequestException or WebSocketException or System.Net.Sockets.SocketException =>
            $"Could not reach the {service}: {error.Message}",
        HubException => ServerMessage(error.Message),
        OperationCanceledException or TimeoutException => $"The {service} did not answer in time.",
        InvalidOperationException => $"Not connected to the {service}.",
        _ => $"The {service} failed: {error.Message}",
    };

    // The server's refusal text follows the library's own preamble.
    private static string ServerMessage(string message)
    {
        const string marker = "HubException: ";
        // Cuts at the first marker: "x HubException: Full" matches at 2, skips 14 characters and
        // gives "Full".
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        return at >= 0 ? message[(at + marker.Length)..] : message;
    }
}
