using System.Linq;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.Game.match;

public sealed partial class GameGUIController
{
    private void SetUp()
    {
        var gm = GameManager.Instance;
        // A match entered part-way (a rejoin, or a friend's match watched) is set from its log.
        var resume = gm.matchResume;
        gm.matchResume = null;
        Spectating = resume?.Spectating ?? false;
        DrawColours();
        myId = room?.LocalNickName ?? "";

        // The match state's own lists get the local player in front; names and pictures are taken by
        // position, so the opponent slots are filled from the front.
        avatars = gm.opponentsAvatars;
        avatars.Insert(0, gm.avatarMy);
        names = gm.opponentsNames;
        names.Insert(0, gm.nameMy);
        var knownIds = new List<string?>([myId, .. gm.opponentsIDs]);
        PlayersIDs = resume is not null
            ? [.. resume.Start.Seats]
            : [myId, .. gm.opponentsIDs.Where(id => !string.IsNullOrEmpty(id)).Select(id => id!)];
        // Offline, every seat is this device's player or a bot: there is no profile to ask a server for.
        var profiles = gm.offlineMode ? null : PlayFabManager.Current;
        var seats = PlayersIDs.Take(Positions).Select(id =>
        {
            int known = knownIds.IndexOf(id);
            // A seat this device never heard of (entering a match part-way) shows its id; a bot a guest name, as bots have.
            string name = known >= 0 ? names.ElementAtOrDefault(known) ?? ""
                : PlayerObject.IsBotId(id) ? "Guest" + Device.Random.Range(100000, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture) : id;
            return new PlayerObject(name, id, known >= 0 ? avatars.ElementAtOrDefault(known) : null, Device.Random, profiles);
        }).ToList();
        playerObjects = TurnOrder.SortByPlayerId(seats, s => s.id);

        // Every seat of a private room must be listening before the first roll: a device that starts
        // its scene late would miss the moves made before it.
        int requiredToStart = gm.type == MyGameType.Private ? Math.Max(2, playerObjects.Count) : gm.requiredPlayers;
        flow = new MatchFlow(playerObjects, myId, gm.type, gm.payoutCoins, requiredToStart, this, paysLocally: gm.offlineMode, spectating: Spectating);
        flow.ChargeStake();
        layout = new ScreenLayout(playerObjects.Count, flow.myIndex, SecondPlayerOnDiagonal);
        gm.myPlayerIndex = flow.myIndex;
        HideEmptyCorners();
        SeatPlayers();
        BindAvatarButtons();
        SetUpBoardRules();

        gm.playerObjects = playerObjects;
        flow.SetFirstSeat(resume?.Start.FirstSeat ?? gm.firstPlayerInGame);
        ShowPrizes();
        bool homeLock = gm.mode is MyGameMode.Master or MyGameMode.Quick;
        gm.needToKillOpponentToEnterHome = homeLock;
        foreach (var seat in playerObjects) seat.homeLockObjects?.SetActive(homeLock);
        // Only now does the board know its mode and lock: it is built on first use.
        BindSquareMarkers();

        if (room is platform.OfflineRoom offline && resume is null)
        {
            // Offline, this device's room referees the match, exactly as a server's room does. Nobody
            // else plays, so the seed comes from the device's own random numbers: a run with --seed
            // (and every test) rolls the same dice again.
            var setup = new RefereeSetup(gm.mode, [.. playerObjects.Select(p => p.id)], flow.currentPlayerIndex,
                new BotScript(gm.botDiceValues, gm.botDelays), OfflineSeed(), TurnSeconds: gm.playerTime);
            offline.BeginMatch(setup, this);
        }
        if (resume is null) room?.RaiseEvent((byte)EnumPhoton.ReadyToPlay, 0, new platform.RaiseEventOptions());
        if (resume is not null)
        {
            // Once every widget of the scene has started: a die or pawn starting later would undo
            // what the log left lit.
            Invoke(nameof(CatchUp), 0f, () =>
            {
                flow.TryStart(int.MaxValue);
                CatchUp(resume.Log);
                if (resume.End is { } end)
                {
                    Owner.GetComponent<MatchRecorder>()?.EndedBeforeTheScene(end);
                    OnMatchEnded(end);
                }
            });
            return;
        }
        var inRoom = (room?.Members ?? []).Select(m => m.NickName).ToHashSet(StringComparer.Ordinal);
        for (int p = 0; p < playerObjects.Count; p++)
        {
            if (PlayerObject.IsBotId(playerObjects[p].id)) gm.readyPlayersCount++;
            else if (!inRoom.Contains(playerObjects[p].id))
            {
                // Left before the scene started: counts as ready and stops playing.
                gm.readyPlayersCount++;
                flow.setPlayerDisconnected(p);
            }
        }
        InvokeRepeating(StartWait, 0.1f, 0.1f, () =>
        {
            if (flow.TryStart(GameManager.Instance.readyPlayersCount) || flow.FinishWindowActive) CancelInvoke(StartWait);
        });
    }

    // The board's part of who this device is: a seat (played by hand or, automated, by the bot logic) or a spectator.
    private void SetUpBoardRules()
    {
        if (BoardRules is not { } rules) return;
        rules.Spectating = Spectating;
        rules.AutoPlay = LocalSeatPlayedByBot && !Spectating;
        rules.Requests.Silent = Spectating;
        if (!Spectating) return;
        if (PlayersDices[0]?.GetComponent<GameDiceController>() is { } die) die.isMyDice = false;
        // A spectator reads the bubbles but sends none: no chat button.
        ChatButton?.Owner.Parent?.SetActive(false);
    }

    // Applies the log of a match entered part-way at once: no tumble, no glide, no sound, and of the
    // requests its events would make only the one still standing at its end goes out.
    private void CatchUp(IReadOnlyList<platform.RoomEvent> log)
    {
        if (BoardRules is not { } rules) return;
        rules.Replaying = true;
        rules.Requests.Hold();
        try
        {
            // One at a time, so a long log never piles up in the stream's waiting room.
            foreach (var e in log)
            {
                if (e.Sequence > 0) stream.Offer(e);
                PumpStream();
            }
        }
        finally
        {
            rules.Replaying = false;
            rules.Requests.Release();
        }
        if (stream.Waiting > 0) Device.Log.Warning($"the match log has a gap after event {stream.LastApplied}; {stream.Waiting} later events wait");
    }

    private void DrawColours()
    {
        // A local draw: two devices may show the same match in different colours.
        int r = Device.Random.Range(0, 4);
        Color[] palette = [colorYellow, colorGreen, colorRed, colorBlue];
        for (int i = 0; i < Positions; i++)
        {
            var colour = palette[((i - r) % 4 + 4) % 4];
            positionColours[i] = colour;
            if (diceBackgrounds[i] is { } background) background.Color = colour;
            foreach (var image in playersPawnsColors[i] ?? []) if (image is not null) image.Color = colour;
            foreach (var image in playersPawnsMultiple[i] ?? []) if (image is not null) image.Color = colour;
        }
        BoardTurns = r;
        // The engine turns clockwise; a quarter turn clockwise brings the colour of corner i − 1 to corner i.
        if (r != 0 && ludoBoard is not null) ludoBoard.Rotation = 90f * r;
    }

    private void HideEmptyCorners()
    {
        foreach (int u in layout!.HiddenPositions)
        {
            foreach (var pawn in PlayersPawns[u] ?? []) pawn?.SetActive(false);
            Players[u]?.SetActive(false);
            PlayersDices[u]?.SetActive(false);
            PlayersTimers[u]?.SetActive(false);
            HomeLockObjects[u]?.SetActive(false);
        }
    }

    private void SeatPlayers()
    {
        int n = playerObjects.Count;
        ActivePlayers = new PlayerAvatarController?[n];
        for (int s = 0; s < n; s++)
        {
            int p = (flow!.myIndex + s) % n;
            int u = layout!.PositionOf(p);
            var seat = playerObjects[p];
            seat.timer = PlayersTimers[u];
            seat.ChatBubble = PlayersChatBubbles[u];
            seat.ChatBubbleText = PlayersChatBubblesText[u];
            seat.ChatbubbleImage = PlayersChatBubblesImage[u];
            seat.dice = PlayersDices[u];
            seat.homeLockObjects = HomeLockObjects[u];
            seat.pawns = [.. PlayersPawns[u] ?? []];
            foreach (var pawn in PlayersPawns[u] ?? []) if (pawn is not null) AssignPawn(pawn, p);
            if (PlayersTimers[u]?.GetComponent<UpdatePlayerTimer>() is { } timer)
            {
                timer.GUIController = this;
                timer.myTimer = u == 0 && flow.HasLocalSeat;
            }

            var avatar = Players[u]?.GetComponent<PlayerAvatarController>();
            ActivePlayers[s] = avatar;
            seat.AvatarObject = Players[u];
            if (avatar is null) continue;
            avatar.Status = flow.Status(p);
            if (avatar.Name is not null) avatar.Name.Content = seat.name;
            if (seat.avatar is not null && avatar.Avatar is not null) avatar.Avatar.Picture = seat.avatar;
        }
        GameManager.Instance.ActivePlayersInGameForVideo = [.. ActivePlayers.Select(a => a?.Owner)];
    }

    private void ShowPrizes()
    {
        if (firstPrizeText is not null) firstPrizeText.Content = menu.CoinText.Amount(flow!.firstPlacePrize);
        if (secondPrizeText is not null) secondPrizeText.Content = menu.CoinText.Amount(flow!.secondPlacePrize);
        if (flow!.secondPlacePrize != 0) return;
        if (SecondPrizeObject is null) return;
        SecondPrizeObject.SetActive(false);
        if (firstPrizeObject is not null)
        {
            firstPrizeObject.Anchor = SecondPrizeObject.Anchor;
            firstPrizeObject.Position = SecondPrizeObject.Position;
        }
    }

    private byte[] OfflineSeed()
    {
        var seed = new byte[MatchDice.SeedBytes];
        for (int i = 0; i < seed.Length; i++) seed[i] = (byte)Device.Random.Range(0, 256);
        return seed;
    }
}
