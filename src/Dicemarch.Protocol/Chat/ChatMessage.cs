namespace Dicemarch.Protocol.Chat;

/// <summary>
/// A chat message as delivered. <paramref name="Sender"/> is stamped by the server from the sending
/// connection. <paramref name="Target"/> is the channel name of a channel message, or the addressee's
/// user id of a private message.
/// </summary>
public sealed record ChatMessage(string Sender, string Target, string Text);
