namespace Dicemarch.Protocol.Backend;

/// <summary>The answer of every log-in and of registration.</summary>
/// <param name="SessionTicket">Sent as "Authorization: Bearer ..." on every later request.</param>
/// <param name="NewlyCreated">The account was made by this request.</param>
public sealed record LoginResult(string PlayerId, string SessionTicket, bool NewlyCreated, DateTimeOffset TicketExpires);
