using Dicemarch.Engine;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Video;
using Microsoft.AspNetCore.SignalR.Client;

namespace Dicemarch.Game.platform.video;

/// <summary>
/// The connection to the video stand-in's hub: join and leave a channel, send frames, and the
/// channel's notices. Call it on the main thread; everything arrives there; nothing throws.
/// </summary>
public sealed class VideoChannelClient : IAsyncDisposable
{
    private const string ServiceName = "video service";
    private readonly HubSession session;
    private readonly VideoConnection connection;
    private readonly TimeProvider time;
    private long nextFrameAt;

    public VideoChannelClient(VideoConnection connection, IMainThreadQueue queue, TimeProvider? time = null)
    {
        this.connection = connection;
        this.time = time ?? TimeProvider.System;
        session = new HubSession(new RealtimeClientSettings { ServerUrl = connection.ServerUrl }, queue, this.time, ServiceName);
        session.Closed += reason => Disconnected?.Invoke(reason);
    }

    public bool IsConnected => session.IsConnected;

    public event Action<uint>? UserJoined;
    public event Action<uint, int>? UserOffline;
    public event Action<VideoFrame>? FrameReceived;
    public event Action<string>? Disconnected;

    public void Service() => session.Service();

    /// <summary>Connects when needed, then joins; exactly one of the callbacks runs.</summary>
    public void Join(string channel, uint uid, Action<VideoJoinReply> onJoined, Action<string> onError)
    {
        void Request() => session.Invoke<VideoJoinReply>(nameof(IVideoHub.JoinChannel), [channel, uid], reply =>
        {
            if (reply is { Succeeded: true }) onJoined(reply);
            else onError(reply?.Message ?? "The video service gave no answer.");
        }, onError);

        if (session.IsConnected)
        {
            Request();
            return;
        }
        var query = new Dictionary<string, string> { [ConnectParameters.UserName] = connection.UserId };
        var headers = new Dictionary<string, string> { [ConnectParameters.Token] = connection.Token };
        session.Start(VideoHubPath.Path, query, headers, Bind, Request, onError);
    }

    public void Leave()
    {
        if (session.IsConnected) session.Send(nameof(IVideoHub.LeaveChannel), [], _ => { });
    }

    /// <summary>
    /// Sends the frame unless frames went out faster than the server takes them, counted in real
    /// time: a game clock that runs fast (a demo at --speed 20, a test device) must not turn the
    /// camera into a flood. Answers whether it went.
    /// </summary>
    public bool SendFrame(VideoFrame frame)
    {
        if (!session.IsConnected) return false;
        long now = time.GetTimestamp();
        if (now < nextFrameAt) return false;
        long interval = time.TimestampFrequency / VideoLimits.MaxFramesPerSecond;
        nextFrameAt = now + interval;
        session.Send(nameof(IVideoHub.SendFrame), [frame], _ => { });
        return true;
    }

    public ValueTask DisposeAsync() => session.DisposeAsync();

    private void Bind(HubConnection hub, int owner)
    {
        session.On<uint>(hub, owner, nameof(IVideoHubClient.OnUserJoined), uid => UserJoined?.Invoke(uid));
        session.On<VideoUserOffline>(hub, owner, nameof(IVideoHubClient.OnUserOffline), o => UserOffline?.Invoke(o.Uid, o.Reason));
        session.On<VideoFrame>(hub, owner, nameof(IVideoHubClient.OnFrame), frame => FrameReceived?.Invoke(frame));
        session.On<string>(hub, owner, nameof(IVideoHubClient.OnConnectionReplaced), session.Stop);
    }
}
