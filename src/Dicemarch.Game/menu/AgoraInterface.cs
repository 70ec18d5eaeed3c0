using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.video;

namespace Dicemarch.Game.menu;

/// <summary>
/// The video chat of a private match: loads the video engine, joins the channel named by the room
/// code and puts each remote player's live picture on one of the match scene's tile objects, in
/// the order they arrive. Owned by the online-services manager, which drives it every frame.
/// </summary>
public sealed class AgoraInterface(Device device, VideoConnection connection, ICameraSource camera)
{
    public const uint LogFilter = 2063;

    public RtcEngine? mRtcEngine;
    public List<uint>? AgoraPlayers;
    public uint mRemotePeer = 2;

    // Users whose tile was not in the scene yet when they arrived (the scene loads in the same frame as the join).
    private readonly Dictionary<uint, string> pending = [];

    /// <summary>The tile object that receives the video of the user who makes <paramref name="count"/> users known.</summary>
    public static string? SlotFor(int count) => count switch
    {
        2 => "Sphere3",
        3 => "Sphere4",
        4 => "Sphere2",
        _ => null,
    };

    public void loadEngine()
    {
        if (mRtcEngine is not null)
        {
            device.Log.Warning("video: the engine is loaded already");
            return;
        }
        mRtcEngine = RtcEngine.GetEngine(StaticStrings.agoraVideoStreamingAppID, connection, device);
        mRtcEngine?.SetLogFilter(LogFilter);
        AgoraPlayers = [];
    }

    public void joinChannel(string channelName)
    {
        if (mRtcEngine is not { } engine) return;
        engine.OnJoinChannelSuccess = onJoinChannelSuccess;
        engine.OnUserJoined = onUserJoined;
        engine.OnUserOffline = onUserOffline;
        engine.Camera = camera;
        engine.EnableVideo();
        engine.EnableVideoObserver();
        engine.JoinChannel(channelName, null, 0);
    }

    public void leaveChannel()
    {
        AgoraPlayers?.Clear();
        pending.Clear();
        if (mRtcEngine is not { } engine) return;
        engine.LeaveChannel();
        engine.DisableVideoObserver();
        AgoraPlayers = null;
    }

    public void unloadEngine()
    {
        AgoraPlayers?.Clear();
        if (mRtcEngine is null) return;
        mRtcEngine.Destroy();
        mRtcEngine = null;
    }

    public string getSdkVersion() => RtcEngine.GetSdkVersion();

    public void onJoinChannelSuccess(string channelName, uint uid, int elapsed)
    {
        if (AgoraPlayers is { } players && !players.Contains(uid)) players.Add(uid);
    }

    public void onUserJoined(uint uid, int elapsed)
    {
        if (AgoraPlayers is not { } players || players.Contains(uid)) return;
        players.Add(uid);
        mRemotePeer = uid;
        // A fifth user gets no tile.
        if (SlotFor(players.Count) is not { } slot) return;
        if (!Attach(slot, uid)) pending[uid] = slot;
    }

    public void onUserOffline(uint uid, int reason)
    {
        AgoraPlayers?.Remove(uid);
        pending.Remove(uid);
        device.Objects.FindIncludingInactive(Name(uid))?.Destroy();
    }

    /// <summary>The match scene has loaded.</summary>
    public void onSceneGameSceneLoaded()
    {
    }

    /// <summary>Every frame: the engine's traffic and camera, and tiles for users who arrived before the scene.</summary>
    public void Service()
    {
        mRtcEngine?.Tick();
        if (pending.Count == 0) return;
        foreach (var (uid, slot) in pending.ToArray())
            if (Attach(slot, uid)) pending.Remove(uid);
    }

    private bool Attach(string slot, uint uid)
    {
        if (device.Objects.FindIncludingInactive(slot) is not { IsDestroyed: false } tile) return false;
        tile.SetActive(true);
        tile.Name = Name(uid);
        var surface = tile.GetComponent<VideoSurface>() ?? tile.AddComponent<VideoSurface>();
        surface.Engine = mRtcEngine;
        surface.SetForUser(uid);
        surface.SetEnable(true);
        return true;
    }

    private static string Name(uint uid) => uid.ToString(CultureInfo.InvariantCulture);
}
