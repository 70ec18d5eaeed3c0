using System.Threading.Channels;
using Dicemarch.Protocol.Chat;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>A chat client that keeps every notice its outbox writes, in order, for the test to wait on.</summary>
public sealed class RecordingChatClient : IChatHubClient
{
    private readonly Channel<object> notices = Channel.CreateUnbounded<object>();

    /// <summary>Generous: a guard against a notice that never comes, not a measure of speed.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public Task OnPrivateMessage(ChatMessage message) => Record(("private", message));

    public Task OnChannelMessage(ChatMessage message) => Record(("channel", message));

    public Task OnStatusUpdate(StatusUpdate update) => Record(update);

    public Task OnConnectionReplaced(string reason) => Record(("replaced", reason));

    /// <summary>The next notice written, whatever it is.</summary>
    public async Task<object> NextAsync() => await notices.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    /// <summary>Skips notices until one of the user's status arrives with that status.</summary>
    public async Task<StatusUpdate> StatusAsync(string userId, int status)
    {
        while (true)
            if (await NextAsync() is StatusUpdate update && update.UserId == userId && update.Status == status) return update;
    }

    /// <summary>Reads notices until each of the users has been seen with that status.</summary>
    public async Task AllStatusAsync(IEnumerable<string> userIds, int status)
    {
        var waiting = userIds.ToHashSet(StringComparer.Ordinal);
        while (waiting.Count > 0)
            if (await NextAsync() is StatusUpdate update && update.Status == status) waiting.Remove(update.UserId);
    }

    private Task Record(object notice)
    {
        notices.Writer.TryWrite(notice);
        return Task.CompletedTask;
    }
}
