namespace Dicemarch.Protocol.Chat;

/// <summary>Why the chat service refused a request; <see cref="None"/> means it was done.</summary>
public enum ChatError
{
    None = 0,
    /// <summary>The request is malformed or breaks a size limit.</summary>
    InvalidRequest = 1,
    /// <summary>The caller has to subscribe to the channel before publishing to it.</summary>
    NotSubscribed = 2,
    /// <summary>The caller is subscribed to as many channels as it may be.</summary>
    TooManyChannels = 3,
    /// <summary>The caller watches as many users as it may.</summary>
    TooManyFriends = 4,
    /// <summary>The addressee of a private message is not connected; nothing was delivered.</summary>
    RecipientOffline = 5,
    /// <summary>Given by the client, never the server: there is no open connection to send the request on.</summary>
    NotConnected = 6,
}
