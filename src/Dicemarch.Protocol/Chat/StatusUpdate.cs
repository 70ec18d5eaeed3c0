namespace Dicemarch.Protocol.Chat;

/// <summary>A watched user's status: <see cref="ChatStatus"/> values or any other the user set.</summary>
public sealed record StatusUpdate(string UserId, int Status, string? Message);
