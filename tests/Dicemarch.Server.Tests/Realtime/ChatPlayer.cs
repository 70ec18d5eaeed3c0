/*
 * Turns the callback style of ChatServiceClient into awaitable steps for tests. The constructor
 * makes the id, token and client and hooks the event lists up; ConnectAsync must then run before
 * requests are sent. Each wait goes through the shared TestMainThread and names the player, so
 * that a wait that fails says whose it was.
 */
using Dicemarch.Game.platform.chat;
using Dicemarch.Protocol.Chat;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>One signed-in player's chat client, with everything it was told written down.</summary>
public sealed class ChatPlayer : IAsyncDisposable
{
    private readonly TestMainThread main;

    public ChatPlayer(RealtimeServer server, TestMainThread main, string name)
    {
        this.main = main;
        Id = server.NewPlayerId(name);
        Token = server.Token(Id);
        Client = server.ChatClient(main);
        // Hooked up before ConnectAsync, so messages that arrive right after connecting are
        // recorded too.
        Client.PrivateMessageReceived += Private.Add;
        Client.ChannelMessageReceived += Channel.Add;
        Client.StatusUpdated += Statuses.Add;
    }

    public string Id { get; }

    public string Token { get; }

    public ChatServiceClient Client { get; }

    public List<ChatMessage> Private { get; } = [];

    public List<ChatMessage> Channel { get; } = [];

    public List<StatusUpdate> Statuses { get; } = [];

    public async Task ConnectAsync()
    {
        string? error = null;
        bool connected = false;
        Client.Connect(Id, Token, "1.4", () => connected = true, e => error = e);
        await main.Until(() => connected || error is not null, $"{Id} to connect to chat");
        Assert.Null(error);
    }

    /// <summary>
    /// Returns null when the success callback ran, or the failure otherwise. Tests use this when
    /// they expect a refusal, and Do when any failure should fail the test.
    /// </summary>
    public async Task<ChatFailure?> Try(Action<Action, Action<ChatFailure>> request)
    {
        bool done = false;
        ChatFailure? failure = null;
        request(() => done = true, f => failure = f);
        await main.Until(() => done || failure is not null, $"a chat request of {Id}");
        return failure;
    }

    public async Task Do(Action<Action, Action<ChatFailure>> request) => Assert.Null(await Try(request));

    /// <summary>
    /// Searches the whole history, so a matching status received before the call ends the wait at
    /// once.
    /// </summary>
    public Task WaitForStatus(string userId, int status) =>
        main.Until(() => Statuses.Any(s => s.UserId == userId && s.Status == status), $"{Id} to see {userId} at status {status}");

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
