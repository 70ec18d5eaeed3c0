using Dicemarch.Game.board;
using Dicemarch.Protocol.Chat;

namespace Dicemarch.Game.online;

// The match-control events the manager receives in every scene, and the chat's private messages.
public sealed partial class PlayFabManager : ISeatProfileSource
{
    /// <summary>Handles 171, 173, 174 and 179; every other code belongs to the match scene.</summary>
    public void OnEvent(platform.RoomEvent e)
    {
        var gm = GameManager.Instance;
        switch ((EnumPhoton)e.Code)
        {
            case EnumPhoton.BeginPrivateGame:
            case EnumPhoton.StartGame:
                LoadGameScene();
                break;
            case EnumPhoton.StartWithBots:
                if (roomClient is null || e.SenderActor == roomClient.LocalActorNumber) return;
                if (gm.type != MyGameType.Private) LoadBots();
                break;
            case EnumPhoton.ReadyToPlay:
                // The local player is counted from the start; counting its own event again would
                // let this device start before the others are listening to its moves.
                if (roomClient is not null && e.SenderActor == roomClient.LocalActorNumber) return;
                gm.readyPlayersCount++;
                break;
        }
    }

    /// <summary>Sends the private-room invitation: "INVITE_TO_PLAY_PRIVATE;" + name + ";" + message (stake;code).</summary>
    public void challengeFriend(string id, string message)
    {
        string text = Invitation.Marker + ";" + (GameManager.Instance.nameMy ?? "") + ";" + message;
        chatClient?.SendPrivateMessage(id, text, onError: f => Device.Log.Warning($"invitation not sent: {f.Message}"));
    }

    /// <summary>Reads a human seat's profile from the backend; a failed read is only logged.</summary>
    public void RequestProfile(string playerId, Action<MyPlayerData> loaded) =>
        backend?.GetUserData(playerId, result =>
        {
            if (!IsDestroyed) loaded(new MyPlayerData(FromBackend(result.Data)));
        }, error => Device.Log.Warning($"Get user data error: {error.Message}"));
}
