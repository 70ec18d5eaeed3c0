namespace Dicemarch.Protocol.Chat;

/// <summary>Status values with a meaning to the server; any other integer is relayed as it is.</summary>
public static class ChatStatus
{
    /// <summary>Not connected to the chat service (set by the server on disconnect).</summary>
    public const int Offline = 0;

    public const int Online = 2;

    /// <summary>Playing a refereed online match: online too, and a friend may watch.</summary>
    public const int InMatch = 3;
}
