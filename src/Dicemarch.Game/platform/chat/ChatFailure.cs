using Dicemarch.Protocol.Chat;

namespace Dicemarch.Game.platform.chat;

/// <summary>A refused or failed chat request: what the game can act on, and a readable message.</summary>
public sealed record ChatFailure(ChatError Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
