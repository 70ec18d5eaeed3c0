namespace Dicemarch.Protocol.Chat;

/// <summary>The answer to a chat request: <see cref="ChatError.None"/>, or the reason for a refusal.</summary>
public sealed record ChatReply(ChatError Error, string Message)
{
    public static readonly ChatReply Done = new(ChatError.None, "");

    public bool Succeeded => Error == ChatError.None;

    public static ChatReply Refused(ChatError error, string message) => new(error, message);
}
