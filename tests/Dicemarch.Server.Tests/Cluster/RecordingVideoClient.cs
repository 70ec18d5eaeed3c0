using System.Threading.Channels;
using Dicemarch.Protocol.Video;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>A video client that keeps every notice its outbox writes, in order, for the test to wait on.</summary>
public sealed class RecordingVideoClient : IVideoHubClient
{
    private readonly Channel<object> notices = Channel.CreateUnbounded<object>();

    public Task OnUserJoined(uint uid) => Record(("joined", uid));

    public Task OnUserOffline(VideoUserOffline offline) => Record(offline);

    public Task OnFrame(VideoFrame frame) => Record(frame);

    public Task OnConnectionReplaced(string reason) => Record(("replaced", reason));

    public async Task<object> NextAsync() => await notices.Reader.ReadAsync().AsTask().WaitAsync(RecordingChatClient.Patience);

    private Task Record(object notice)
    {
        notices.Writer.TryWrite(notice);
        return Task.CompletedTask;
    }
}
