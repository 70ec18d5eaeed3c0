using System.Text.RegularExpressions;
using Dicemarch.Engine;
using Dicemarch.Protocol.Video;

namespace Dicemarch.Game.platform.video;

/// <summary>
/// The video engine, in the shape of the video SDK: got for an application id, a log filter, the
/// three channel callbacks, video and its observer switched on, one channel joined with user id 0
/// (the server assigns one). While video is on, the camera's picture goes out as small frames, and
/// the latest frame of each user is kept for the surfaces bound to that user. Everything runs on
/// the main thread through <see cref="Tick"/>; a channel that cannot be joined is only logged.
/// </summary>
public sealed partial class RtcEngine
{
    public const string SdkVersion = "Dicemarch video 1.0";
    public const int FrameWidth = 160;
    public const int FrameHeight = 120;
    public const double FramesPerSecond = 8;

    /// <summary>User id 0 names the local user: its surface shows the local camera.</summary>
    public const uint LocalUser = 0;

    private readonly Device device;
    private readonly VideoChannelClient client;
    private readonly Dictionary<uint, (VideoFrame Frame, int Version)> frames = [];
    private readonly byte[] capture = new byte[FrameWidth * FrameHeight * 4];
    private readonly List<uint> joinedEarly = [];
    private double nextFrameAt;
    private double joinStartedAt;
    private int version;
    private bool destroyed;

    private RtcEngine(string appId, Device device, VideoChannelClient client)
    {
        AppId = appId;
        this.device = device;
        this.client = client;
        client.UserJoined += uid =>
        {
            // The join's answer and the notices of the channel travel apart, so another user can be
            // announced before our own join is: keep them for after it, so the local user comes first.
            if (LocalUid == 0 && Channel is not null) joinedEarly.Add(uid);
            else OnUserJoined?.Invoke(uid, Elapsed);
        };
        client.UserOffline += (uid, reason) =>
        {
            frames.Remove(uid);
            if (!joinedEarly.Remove(uid)) OnUserOffline?.Invoke(uid, reason);
        };
        client.FrameReceived += frame =>
        {
            if (VideoObserverEnabled) frames[frame.Uid] = (frame, ++version);
        };
        client.Disconnected += reason => device.Log.Warning($"video: {reason}");
    }

    /// <summary>The engine for an application id: 32 hexadecimal characters; null (logged) for anything else.</summary>
    public static RtcEngine? GetEngine(string appId, VideoConnection connection, Device device)
    {
        if (!AppIdPattern().IsMatch(appId ?? ""))
        {
            device.Log.Warning("video: the application id is not 32 hexadecimal characters");
            return null;
        }
        return new RtcEngine(appId!, device, new VideoChannelClient(connection, device));
    }

    public string AppId { get; }
    public uint LogFilter { get; private set; }
    public bool VideoEnabled { get; private set; }
    public bool VideoObserverEnabled { get; private set; }
    public string? Channel { get; private set; }

    /// <summary>The id the server assigned in the channel; 0 until joined.</summary>
    public uint LocalUid { get; private set; }

    /// <summary>Frames sent since the engine was made (not those held back by the real-time frame budget).</summary>
    public int FramesSent { get; private set; }

    /// <summary>What the local camera shows.</summary>
    public ICameraSource? Camera { get; set; }

    public Action<string, uint, int>? OnJoinChannelSuccess;
    public Action<uint, int>? OnUserJoined;
    public Action<uint, int>? OnUserOffline;

    public static string GetSdkVersion() => SdkVersion;

    public int SetLogFilter(uint filter)
    {
        LogFilter = filter;
        return 0;
    }

    public int EnableVideo()
    {
        VideoEnabled = true;
        return 0;
    }

    public int EnableVideoObserver()
    {
        VideoObserverEnabled = true;
        return 0;
    }

    public int DisableVideoObserver()
    {
        VideoObserverEnabled = false;
        frames.Clear();
        return 0;
    }

    /// <summary>Joins the channel; the answer comes through the callbacks. Refused at once (−1) when destroyed or already in one.</summary>
    public int JoinChannel(string channelName, string? info, uint uid)
    {
        if (destroyed || Channel is not null) return -1;
        Channel = channelName;
        joinStartedAt = device.Clock.Now;
        client.Join(channelName, uid, reply =>
        {
            if (destroyed || Channel != channelName) return;
            LocalUid = reply.Uid;
            OnJoinChannelSuccess?.Invoke(channelName, reply.Uid, Elapsed);
            // The users already there arrive as if they had just joined, in the order the server knows
            // them, then those announced before this answer came.
            uint[] early = [.. joinedEarly.Except(reply.Members)];
            joinedEarly.Clear();
            foreach (uint other in reply.Members.Concat(early)) OnUserJoined?.Invoke(other, Elapsed);
        }, error =>
        {
            device.Log.Warning($"video: could not join channel {channelName}: {error}; the match goes on without video");
            if (Channel != channelName) return;
            Channel = null;
            joinedEarly.Clear();
        });
        return 0;
    }

    public int LeaveChannel()
    {
        if (Channel is null) return 0;
        Channel = null;
        LocalUid = 0;
        frames.Clear();
        joinedEarly.Clear();
        client.Leave();
        return 0;
    }

    /// <summary>Ends the engine and its connection.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        Channel = null;
        frames.Clear();
        _ = client.DisposeAsync().AsTask();
    }

    /// <summary>The latest frame of a user (<see cref="LocalUser"/> for the camera) and its version; false when none has come.</summary>
    public bool TryGetFrame(uint uid, out VideoFrame frame, out int frameVersion)
    {
        if (frames.TryGetValue(uid, out var latest))
        {
            (frame, frameVersion) = latest;
            return true;
        }
        (frame, frameVersion) = (null!, 0);
        return false;
    }

    /// <summary>Once per frame: keeps the connection serviced and sends the camera's picture when one is due.</summary>
    public void Tick()
    {
        if (destroyed) return;
        client.Service();
        double now = device.Clock.Now;
        if (!VideoEnabled || LocalUid == 0 || Camera is null || now < nextFrameAt) return;
        nextFrameAt = Math.Max(nextFrameAt + 1 / FramesPerSecond, now);
        Camera.Capture(now, capture, FrameWidth, FrameHeight);
        var frame = new VideoFrame(LocalUid, FrameWidth, FrameHeight, VideoCodec.Encode(capture, FrameWidth, FrameHeight));
        if (frame.Data.Length > VideoLimits.MaxFrameBytes) return;
        if (!client.SendFrame(frame)) return;
        FramesSent++;
        if (VideoObserverEnabled) frames[LocalUser] = (frame, ++version);
    }

    private int Elapsed => (int)Math.Round((device.Clock.Now - joinStartedAt) * 1000);

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex AppIdPattern();
}
