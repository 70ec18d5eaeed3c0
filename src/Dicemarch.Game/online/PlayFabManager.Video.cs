using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;

namespace Dicemarch.Game.online;

// The video chat of a private match: started as its scene loads, dropped with its room.
public sealed partial class PlayFabManager
{
    private static readonly Color[] CameraTints = [new(0.86f, 0.2f, 0.25f), new(0.15f, 0.4f, 0.9f), new(0.95f, 0.62f, 0.1f), new(0.1f, 0.62f, 0.3f)];

    /// <summary>Loads the video engine when none is loaded and joins the channel of the private room.</summary>
    public void StartVideoChat()
    {
        var gm = GameManager.Instance;
        if (gm.type != MyGameType.Private || roomClient?.RoomName is not { } code) return;
        if (agoraapp is not AgoraInterface video)
        {
            if (OnlineServices.Instance.ServerUrl is not { } url) return;
            var camera = new AnimatedCameraSource(gm.avatarMy, gm.nameMy ?? "", CameraTints[(int)((uint)PlayFabId.GetHashCode() % CameraTints.Length)]);
            video = new AgoraInterface(Device, new VideoConnection(url, PlayFabId, authToken), camera);
            video.loadEngine();
            agoraapp = video;
            gm.agoraappInstance = video;
        }
        video.joinChannel(code);
    }

    /// <summary>Leaves the channel, unloads the engine and drops the video chat object.</summary>
    public void StopVideoChat()
    {
        var held = agoraapp as AgoraInterface;
        held?.leaveChannel();
        held?.unloadEngine();
        agoraapp = null;
        if (held is not null && GameManager.Instance.agoraappInstance == held) GameManager.Instance.agoraappInstance = null;
    }
}
