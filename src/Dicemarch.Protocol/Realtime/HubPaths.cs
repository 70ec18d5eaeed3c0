namespace Dicemarch.Protocol.Realtime;

/// <summary>Where the realtime hubs are mapped on the server.</summary>
public static class HubPaths
{
    /// <summary>The room service: master server, lobby and rooms.</summary>
    public const string Rooms = "/hubs/rooms";

    /// <summary>The chat service: channels, private messages and presence.</summary>
    public const string Chat = "/hubs/chat";
}
