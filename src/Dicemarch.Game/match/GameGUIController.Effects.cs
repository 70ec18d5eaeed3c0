using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

public sealed partial class GameGUIController : IMatchEffects
{
    MyPlayerData IMatchEffects.Profile => room is OfflineRoom ? OfflineCoins.MatchProfile(Device) : GameManager.Instance.myPlayerData;

    void IMatchEffects.RaiseEvent(EnumPhoton code, object? content)
    {
        if (BoardRules is { } rules) rules.Requests.Send((byte)code, content);
        else if (!Spectating) room?.RaiseEvent((byte)code, content, new platform.RaiseEventOptions());
    }

    void IMatchEffects.CurrentSeatChanged(int playerIndex) => GameManager.Instance.currentPlayer = playerObjects[playerIndex];

    void IMatchEffects.BeginTurn(int playerIndex, TurnKind kind)
    {
        for (int i = 0; i < playerObjects.Count; i++) ShadeDie(playerObjects[i], true);
        ShadeDie(playerObjects[playerIndex], false);
        bool catchingUp = BoardRules?.Replaying ?? false;
        if (!catchingUp) AvatarOf(playerObjects[playerIndex])?.FlashTurn();
        var miniGame = GameManager.Instance.miniGame;
        switch (kind)
        {
            case TurnKind.Local:
                miniGame?.setMyTurn();
                StartTimer();
                break;
            default:
                // Bots are played by the referee: their rolls and moves arrive like everyone else's.
                miniGame?.setOpponentTurn();
                if (!catchingUp) oppoTurnSource?.Play();
                StartTimer();
                break;
        }
    }

    void IMatchEffects.LocalTurnEnded() => GameManager.Instance.miniGame?.setOpponentTurn();

    void IMatchEffects.SeatFinished(int playerIndex, int place)
    {
        var seat = playerObjects[playerIndex];
        if (AvatarOf(seat) is { } avatar)
        {
            if (place == 1) avatar.ShowCrown();
            avatar.setPositionSprite(place);
        }
        seat.dice?.SetActive(false);
    }

    void IMatchEffects.SeatLeft(int playerIndex, bool pawnsGoHome)
    {
        var seat = playerObjects[playerIndex];
        AvatarOf(seat)?.PlayerLeftRoom();
        seat.dice?.SetActive(false);
        if (pawnsGoHome) SendPawnsHome(seat);
    }

    // Online, the room's server charges the stake, pays the prizes and counts the match; the finish
    // window reads the balance back. Only a match on this device pays locally.
    void IMatchEffects.WriteProfile(IReadOnlyDictionary<string, string> values)
    {
        if (room is OfflineRoom) OfflineCoins.WriteMatch(Device, values);
    }

    void IMatchEffects.PlayWinSound() => WinSound?.Play();

    // The offline room has no connection to keep alive.
    void IMatchEffects.UseLongKeepAlive() => PlayFabManager.Current?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeoutLong);

    void IMatchEffects.ShowTipButton() => TIPButtonObject?.SetActive(true);

    void IMatchEffects.StopTimers() => StopTimers();

    void IMatchEffects.ShowFinishWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others)
    {
        GameManager.Instance.isBotsLoaded = false;
        TIPObject?.SetActive(false);
        TIPButtonObject?.SetActive(false);
        LeaveConfirmation?.SetActive(false);
        if (GameFinishWindow?.GetComponent<GameFinishWindowController>() is { } window)
        {
            // Must be set before showWindow, which compares it with each row's id to highlight the
            // local player and work out the place and prize.
            window.LocalPlayerId = myId;
            window.showWindow(finished, others, firstPlacePrize, secondPlacePrize);
        }
        StopVideoChat();
    }

    private static PlayerAvatarController? AvatarOf(PlayerObject seat) => seat.AvatarObject?.GetComponent<PlayerAvatarController>();

    IReadOnlyList<int>? IMatchEffects.FrozenBoardOrder(IReadOnlyList<int> playingSeats, int turnSeat) =>
        boardCheck.Order(CurrentBoard, playingSeats, turnSeat);
}
