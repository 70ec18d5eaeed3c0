using Dicemarch.Engine;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Microsoft.AspNetCore.SignalR.Client;

namespace Dicemarch.Game.platform.chat;

/// <summary>
/// The game's client of the chat service: one subscribed channel or more, private messages, the
/// player's own status and the statuses of friends. Call it on the main thread; every callback and
/// notice arrives there through the main-thread queue; nothing throws into game code.
/// </summary>
public sealed class ChatServiceClient : IAsyncDisposable
{
    private const string ServiceName = "chat service";
    private readonly HubSession session;
    private readonly IMainThreadQueue queue;

    public ChatServiceClient(RealtimeClientSettings settings, IMainThreadQueue queue, TimeProvider? time = null)
    {
        this.queue = queue;
        session = new HubSession(settings, queue, time ?? TimeProvider.System, ServiceName);
        session.Closed += reason => Disconnected?.Invoke(reason);
    }

    /// <summary>The player id this client connected with.</summary>
    public string? UserId { get; private set; }

    public bool IsConnected => session.IsConnected;

    /// <summary>As for the room client; by default the chat connection survives any stall.</summary>
    public TimeSpan KeepAliveInBackground
    {
        get => session.KeepAliveInBackground;
        set => session.KeepAliveInBackground = value;
    }

    public event Action? Connected;

    /// <summary>The connection ended, whatever the cause; the text says why.</summary>
    public event Action<string>? Disconnected;

    /// <summary>A private message to or from this player; the sender is stamped by the server.</summary>
    public event Action<ChatMessage>? PrivateMessageReceived;

    /// <summary>A message published to a subscribed channel.</summary>
    public event Action<ChatMessage>? ChannelMessageReceived;

    /// <summary>A watched user's status: at once when added as a friend, then on every change.</summary>
    public event Action<StatusUpdate>? StatusUpdated;

    /// <summary>Connects with the player id, the room-service token and the application version.</summary>
    public void Connect(string userId, string token, string appVersion, Action? onConnected = null, Action<string>? onError = null)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(token) || string.IsNullOrEmpty(appVersion))
        {
            queue.Post(() => onError?.Invoke("A player id, a token and an application version are needed to connect."));
            return;
        }
        UserId = userId;
        var query = new Dictionary<string, string>
        {
            [ConnectParameters.UserName] = userId,
            [ConnectParameters.AppVersion] = appVersion,
        };
        session.Start(HubPaths.Chat, query, TokenHeader(token), Bind, () =>
        {
            onConnected?.Invoke();
            Connected?.Invoke();
        }, message => onError?.Invoke(message));
    }

    public void Disconnect() => session.Stop("Disconnected by the game.");

    /// <summary>Called every frame by the main loop.</summary>
    public void Service() => session.Service();

    public void Subscribe(string channel, Action? onSubscribed = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckChannel(channel), nameof(IChatHub.Subscribe), [channel], onSubscribed, onError);

    public void Unsubscribe(string channel, Action? onDone = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckChannel(channel), nameof(IChatHub.Unsubscribe), [channel], onDone, onError);

    public void Publish(string channel, string text, Action? onSent = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckChannel(channel) ?? ChatRequestRules.CheckText(text), nameof(IChatHub.Publish), [channel, text], onSent, onError);

    /// <summary>Sends a private message; a recipient who is not connected fails with <see cref="ChatError.RecipientOffline"/>.</summary>
    public void SendPrivateMessage(string userId, string text, Action? onSent = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckUserId(userId) ?? ChatRequestRules.CheckText(text), nameof(IChatHub.SendPrivateMessage), [userId, text], onSent, onError);

    /// <summary>Sets this player's status (<see cref="ChatStatus"/>) and an optional status message.</summary>
    public void SetOnlineStatus(int status, string? message = null, Action? onDone = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckStatusMessage(message), nameof(IChatHub.SetStatus), [status, message], onDone, onError);

    /// <summary>Watches these users: each one's status arrives at once through <see cref="StatusUpdated"/>, then every change.</summary>
    public void AddFriends(IReadOnlyList<string> userIds, Action? onDone = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckUserIds(userIds), nameof(IChatHub.AddFriends), [userIds?.ToArray()], onDone, onError);

    public void RemoveFriends(IReadOnlyList<string> userIds, Action? onDone = null, Action<ChatFailure>? onError = null) =>
        Request(ChatRequestRules.CheckUserIds(userIds), nameof(IChatHub.RemoveFriends), [userIds?.ToArray()], onDone, onError);

    public ValueTask DisposeAsync() => session.DisposeAsync();

    private static Dictionary<string, string> TokenHeader(string token) => new() { [ConnectParameters.Token] = token };

    private void Bind(HubConnection connection, int owner)
    {
        session.On<ChatMessage>(connection, owner, nameof(IChatHubClient.OnPrivateMessage), m => PrivateMessageReceived?.Invoke(m));
        session.On<ChatMessage>(connection, owner, nameof(IChatHubClient.OnChannelMessage), m => ChannelMessageReceived?.Invoke(m));
        session.On<StatusUpdate>(connection, owner, nameof(IChatHubClient.OnStatusUpdate), u => StatusUpdated?.Invoke(u));
        session.On<string>(connection, owner, nameof(IChatHubClient.OnConnectionReplaced), session.Stop);
    }

    private void Request(string? invalid, string method, object?[] args, Action? onDone, Action<ChatFailure>? onError)
    {
        if (invalid is not null)
        {
            queue.Post(() => onError?.Invoke(new ChatFailure(ChatError.InvalidRequest, invalid)));
            return;
        }
        if (!session.IsConnected)
        {
            queue.Post(() => onError?.Invoke(new ChatFailure(ChatError.NotConnected, "Not connected to the chat service.")));
            return;
        }
        session.Invoke<ChatReply>(method, args, reply =>
        {
            if (reply?.Succeeded == true) onDone?.Invoke();
            else onError?.Invoke(reply is null ? new ChatFailure(ChatError.InvalidRequest, "The chat service gave no answer.") : new ChatFailure(reply.Error, reply.Message));
        }, message => onError?.Invoke(new ChatFailure(ChatError.NotConnected, message)));
    }
}
