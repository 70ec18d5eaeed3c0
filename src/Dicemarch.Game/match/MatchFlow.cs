using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.Game.match;

/// <summary>
/// The rules of a match above the board, as this device follows the room's referee: whose turn it
/// is, the hand-overs and finishes the room relays, players leaving, the places and (offline) the
/// prizes, and the end the referee announces. The device only asks: its own hand-over and finish go
/// out as requests and count when the room relays them. Plain code; the scene's controller forwards
/// to it and carries out its <see cref="IMatchEffects"/>.
/// </summary>
public sealed class MatchFlow
{
    private readonly IMatchEffects effects;
    private readonly SeatStatus[] status;
    private readonly bool paysLocally;
    private int handOverAskedInTurn = -1;
    private bool finishAsked;
    private int handOverRetriedInTurn = -1;
    private bool finishRetried;

    /// <param name="paysLocally">Offline: the stake and the prizes are written to the local profile here.</param>
    /// <param name="spectating">A spectator: no seat of the match is this device's.</param>
    public MatchFlow(IReadOnlyList<PlayerObject> playerObjects, string myId, MyGameType type, int stake, int requiredToStart, IMatchEffects effects,
        bool paysLocally = true, bool spectating = false)
    {
        if (playerObjects.Count == 0) throw new ArgumentException("a match needs at least one seat", nameof(playerObjects));
        this.playerObjects = playerObjects;
        this.effects = effects;
        this.paysLocally = paysLocally;
        Type = type;
        Stake = stake;
        this.requiredToStart = requiredToStart;
        status = playerObjects.Select(_ => new SeatStatus()).ToArray();
        ActivePlayersInRoom = playerObjects.Count;
        int mine = spectating ? -1 : IndexOfId(myId);
        HasLocalSeat = mine >= 0;
        // A spectator sees the match from seat 0's corner.
        myIndex = mine < 0 ? 0 : mine;
        this.myId = HasLocalSeat ? myId : "";
        (firstPlacePrize, secondPlacePrize) = MatchPrizes.For(stake, playerObjects.Count);
    }

    public readonly IReadOnlyList<PlayerObject> playerObjects;
    public readonly string myId;
    public readonly int myIndex;
    public readonly int firstPlacePrize;
    public readonly int secondPlacePrize;
    public readonly List<PlayerObject> playersFinished = [];

    public MyGameType Type { get; }
    public int Stake { get; }
    public int currentPlayerIndex { get; private set; }
    public int ActivePlayersInRoom { get; private set; }
    public int requiredToStart { get; private set; }
    public bool AllPlayersReady { get; private set; }
    public bool iFinished { get; private set; }
    public bool FinishWindowActive { get; private set; }

    /// <summary>False for a spectator: <see cref="myIndex"/> is then only the corner the board is seen from.</summary>
    public bool HasLocalSeat { get; }

    /// <summary>The seats still playing when a hand-over found a board that cannot change, in the order they place.</summary>
    public IReadOnlyList<int> FrozenBoardPlacings { get; private set; } = [];

    public int SeatCount => playerObjects.Count;

    /// <summary>Turns started so far.</summary>
    public int TurnsStarted { get; private set; }

    public SeatStatus Status(int playerIndex) => status[playerIndex];

    public PlayerObject CurrentSeat => playerObjects[currentPlayerIndex];

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    /// <summary>Player index of the seat with that id; the seat count when there is none.</summary>
    public int GetPlayerPosition(string? id)
    {
        int index = IndexOfId(id);
        return index < 0 ? SeatCount : index;
    }

    /// <summary>The stake is paid when the match starts, whatever happens later (offline; online the room charges it).</summary>
    public void ChargeStake()
    {
        if (!paysLocally || !HasLocalSeat) return;
        var profile = effects.Profile;
        effects.WriteProfile(new Dictionary<string, string>
        {
            [MyPlayerData.CoinsKey] = Text(AddCoins(profile.GetCoins(), -(long)Stake)),
            [MyPlayerData.GamesPlayedKey] = Text(profile.GetPlayedGamesCount() + 1),
        });
    }

    /// <summary>The room's first seat; a value outside the match (a bad room property) starts with seat 0.</summary>
    public void SetFirstSeat(int firstPlayerInGame)
    {
        currentPlayerIndex = firstPlayerInGame >= 0 && firstPlayerInGame < SeatCount ? firstPlayerInGame : 0;
        effects.CurrentSeatChanged(currentPlayerIndex);
    }

    /// <summary>Ends the start wait once enough players are ready, and starts the first turn.</summary>
    public bool TryStart(int readyPlayersCount)
    {
        if (AllPlayersReady || readyPlayersCount < requiredToStart) return false;
        AllPlayersReady = true;
        if (!FinishWindowActive) SetTurn();
        return true;
    }

    /// <summary>Makes the next active seat after <paramref name="current"/> the current one.</summary>
    public void setCurrentPlayerIndex(int current)
    {
        // Bounded: with no active seat left the index stays where it is instead of searching forever.
        for (int k = 1; k <= SeatCount; k++)
        {
            int candidate = ((current + k) % SeatCount + SeatCount) % SeatCount;
            if (!status[candidate].Active) continue;
            currentPlayerIndex = candidate;
            effects.CurrentSeatChanged(candidate);
            return;
        }
    }

    /// <summary>Starts the turn of seat <see cref="currentPlayerIndex"/>.</summary>
    public void SetTurn()
    {
        TurnsStarted++;
        effects.CurrentSeatChanged(currentPlayerIndex);
        var seat = CurrentSeat;
        var kind = HasLocalSeat && currentPlayerIndex == myIndex ? TurnKind.Local : seat.isBot ? TurnKind.Bot : TurnKind.Remote;
        effects.BeginTurn(currentPlayerIndex, kind);
    }

    /// <summary>
    /// The local player's turn is over (by the rules, or its time ran out): asks the room to hand it on,
    /// once per turn. The turn moves on when the room relays the hand-over.
    /// </summary>
    public void SendFinishTurn()
    {
        if (FinishWindowActive || !HasLocalSeat || currentPlayerIndex != myIndex || handOverAskedInTurn == TurnsStarted) return;
        handOverAskedInTurn = TurnsStarted;
        effects.RaiseEvent(EnumPhoton.NextPlayerTurn, myIndex);
        effects.LocalTurnEnded();
    }

    /// <summary>The room's hand-over from <paramref name="playerIndex"/> (the referee's own included).</summary>
    public void OnNextPlayerTurn(int playerIndex)
    {
        if (playerIndex < 0 || playerIndex >= SeatCount || FinishWindowActive) return;
        if (currentPlayerIndex == myIndex && playerIndex == myIndex && HasLocalSeat) effects.LocalTurnEnded();
        HandOverFrom(playerIndex);
    }

    /// <summary>The room's event shows it is <paramref name="seat"/>'s turn although this device had another: the turn follows the room.</summary>
    public void FollowTurn(int seat)
    {
        if (seat < 0 || seat >= SeatCount || seat == currentPlayerIndex || FinishWindowActive) return;
        currentPlayerIndex = seat;
        SetTurn();
    }

    /// <summary>The room's finish of the seat with player id <paramref name="id"/>: it takes the next place.</summary>
    public void OnFinishedGame(string id) => SetFinishGame(id, HasLocalSeat && id == myId);

    /// <summary>The board says the local seat's pawns are home: report it, then hand the turn on.</summary>
    public void FinishedGame()
    {
        if (!HasLocalSeat || currentPlayerIndex != myIndex || finishAsked) return;
        finishAsked = true;
        effects.RaiseEvent(EnumPhoton.FinishedGame, myId);
        SendFinishTurn();
    }

    /// <summary>
    /// The room refused the local hand-over or finish while the local turn goes on: the request may go
    /// out once more on its next occasion (the turn's time-out, the board's report), not again after that.
    /// </summary>
    public void RequestRefused(EnumPhoton code)
    {
        if (!HasLocalSeat || currentPlayerIndex != myIndex || FinishWindowActive) return;
        if (code == EnumPhoton.NextPlayerTurn && handOverAskedInTurn == TurnsStarted && handOverRetriedInTurn != TurnsStarted)
        {
            handOverRetriedInTurn = TurnsStarted;
            handOverAskedInTurn = -1;
        }
        else if (code == EnumPhoton.FinishedGame && finishAsked && !finishRetried && !iFinished)
        {
            finishRetried = true;
            finishAsked = false;
        }
    }

    /// <summary>Records a seat as finished with the next place.</summary>
    public void SetFinishGame(string id, bool me)
    {
        int i = GetPlayerPosition(id);
        if (i >= SeatCount || status[i].finished) return;

        if (status[i].Active) ActivePlayersInRoom--;
        playersFinished.Add(playerObjects[i]);
        int place = playersFinished.Count;
        status[i].Active = false;
        status[i].finished = true;
        effects.SeatFinished(i, place);

        if (!me) return;
        effects.UseLongKeepAlive();
        iFinished = true;
        PayPrize(place);
        if (!FinishWindowActive) effects.ShowTipButton();
    }

    /// <summary>
    /// The referee's end of the match: the seats not placed yet take the places of
    /// <paramref name="finishingOrder"/> (seat indexes), then the finish window opens.
    /// </summary>
    public void OnMatchEnded(IReadOnlyList<int> finishingOrder)
    {
        if (FinishWindowActive) return;
        effects.StopTimers();
        foreach (int seat in finishingOrder)
            if (seat >= 0 && seat < SeatCount) SetFinishGame(playerObjects[seat].id, HasLocalSeat && seat == myIndex);
        ShowGameFinishWindow();
    }

    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive) return;
        FinishWindowActive = true;
        var others = new List<PlayerObject>();
        for (int i = 0; i < SeatCount; i++)
            if (status[i].Active && !status[i].finished) others.Add(playerObjects[i]);
        effects.ShowFinishWindow(playersFinished, others);
    }

    /// <summary>A player left the room: the seat with that id, if any, stops playing; the room hands its turn on.</summary>
    public void OnPlayerLeft(string nickName)
    {
        int i = IndexOfId(nickName);
        if (i >= 0 && !(HasLocalSeat && i == myIndex) && !PlayerObject.IsBotId(nickName)) setPlayerDisconnected(i);
    }

    /// <summary>Removes seat <paramref name="i"/> from play; its pawns go home here.</summary>
    public void setPlayerDisconnected(int i) => RemoveFromPlay(i, pawnsGoHome: true);

    /// <summary>
    /// The referee sent a pawn of seat <paramref name="i"/> home: the seat left, whether or not its
    /// leaving has reached this device yet. Its other pawns come home by the referee's own events.
    /// </summary>
    public void SeatWithdrawn(int i)
    {
        if (i >= 0 && i < SeatCount && status[i].Active && !status[i].finished) RemoveFromPlay(i, pawnsGoHome: false);
    }

    private void RemoveFromPlay(int i, bool pawnsGoHome)
    {
        if (i < 0 || i >= SeatCount) return;
        requiredToStart--;
        if (FinishWindowActive) return;
        bool hadFinished = status[i].finished;
        bool wasPlaying = status[i].Active;
        if (!hadFinished && wasPlaying) ActivePlayersInRoom--;
        status[i].Active = hadFinished ? status[i].Active : false;
        effects.SeatLeft(i, pawnsGoHome && !hadFinished);
        // Before the start the first turn goes to the next seat; later the referee hands the turn on.
        if (currentPlayerIndex == i && !AllPlayersReady) setCurrentPlayerIndex(i);
    }

    /// <summary>The placed seats' indexes, in the order placed.</summary>
    public IReadOnlyList<int> FinishedSeats() => playersFinished.Select(p => IndexOfId(p.id)).ToList();

    /// <summary>The seats neither finished nor departed, in player-index order.</summary>
    /// <summary>The seats still playing, in seat order; the same list, filled again on each call.</summary>
    public List<int> PlayingSeats()
    {
        // Kept: every hand-over asks, and a new list each time allocated.
        playingSeats.Clear();
        for (int i = 0; i < SeatCount; i++)
            if (status[i].Active && !status[i].finished) playingSeats.Add(i);
        return playingSeats;
    }

    private readonly List<int> playingSeats = [];

    // Moves the turn on from the seat whose turn ended. On a board where no seat still playing can
    // ever move again the referee ends the match: no further turn starts here while its end is on the way.
    private void HandOverFrom(int turnSeat)
    {
        // The index moves on as the referee's does, so both digests name the same seat.
        setCurrentPlayerIndex(turnSeat);
        var playing = PlayingSeats();
        if (playing.Count < 2) return;
        if (effects.FrozenBoardOrder(playing, turnSeat) is { } order)
        {
            FrozenBoardPlacings = order.ToArray();
            return;
        }
        SetTurn();
    }

    private void PayPrize(int place)
    {
        if (!paysLocally) return;
        var profile = effects.Profile;
        if (place == 1)
        {
            effects.PlayWinSound();
            var values = new Dictionary<string, string>
            {
                [MyPlayerData.CoinsKey] = Text(AddCoins(profile.GetCoins(), firstPlacePrize)),
                [MyPlayerData.TotalEarningsKey] = Text(AddCoins(profile.GetTotalEarnings(), firstPlacePrize)),
            };
            if (Type == MyGameType.TwoPlayer) values[MyPlayerData.TwoPlayerWinsKey] = Text(profile.GetTwoPlayerWins() + 1);
            else if (Type == MyGameType.FourPlayer) values[MyPlayerData.FourPlayerWinsKey] = Text(profile.GetFourPlayerWins() + 1);
            effects.WriteProfile(values);
        }
        else if (place == 2)
        {
            effects.WriteProfile(new Dictionary<string, string>
            {
                [MyPlayerData.CoinsKey] = Text(AddCoins(profile.GetCoins(), secondPlacePrize)),
                [MyPlayerData.TotalEarningsKey] = Text(AddCoins(profile.GetTotalEarnings(), secondPlacePrize)),
            });
        }
    }

    private int IndexOfId(string? id)
    {
        if (id is null) return -1;
        for (int i = 0; i < playerObjects.Count; i++)
            if (playerObjects[i].id == id) return i;
        return -1;
    }

    // Balances are 32-bit: a sum that would not fit is capped instead of wrapping around.
    private static int AddCoins(long balance, long change) => (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
