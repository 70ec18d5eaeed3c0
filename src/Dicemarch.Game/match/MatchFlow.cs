using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.Game.match;

/// <summary>
/// The rules of a match above the board: whose turn it is, handing the turn on, players leaving,
/// the finishing order with its places and prizes, and when the match is over for this device.
/// Plain code; the scene's controller forwards to it and carries out its <see cref="IMatchEffects"/>.
/// </summary>
public sealed class MatchFlow
{
    private readonly IMatchEffects effects;
    private readonly SeatStatus[] status;
    // While the seats of a board that cannot change are placed, no finish is announced and the end
    // check waits until all of them are placed.
    private bool placingFrozenBoard;

    public MatchFlow(IReadOnlyList<PlayerObject> playerObjects, string myId, MyGameType type, int stake, int requiredToStart, IMatchEffects effects)
    {
        if (playerObjects.Count == 0) throw new ArgumentException("a match needs at least one seat", nameof(playerObjects));
        this.playerObjects = playerObjects;
        this.myId = myId;
        this.effects = effects;
        Type = type;
        Stake = stake;
        this.requiredToStart = requiredToStart;
        status = playerObjects.Select(_ => new SeatStatus()).ToArray();
        ActivePlayersInRoom = playerObjects.Count;
        int mine = IndexOfId(myId);
        myIndex = mine < 0 ? 0 : mine;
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

    /// <summary>The seats that stopped the match on a board that could not change, in the order placed.</summary>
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

    /// <summary>The stake is paid when the match starts, whatever happens later.</summary>
    public void ChargeStake()
    {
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
        // A seat played by the bot logic on this device (every bot, and the local seat under automation).
        var kind = seat.isBot ? TurnKind.Bot : seat.id == myId ? TurnKind.Local : TurnKind.Remote;
        effects.BeginTurn(currentPlayerIndex, kind);
    }

    /// <summary>Hands the turn on when the current seat's turn ends on this device.</summary>
    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2) return;
        var seat = CurrentSeat;
        if (seat.isBot)
        {
            BotDelay();
            return;
        }
        // Only the local player's own turn is handed on from here; a late call during another
        // seat's turn (a hand-over the timer already made) must not skip that seat.
        if (seat.id != myId) return;
        effects.RaiseEvent(EnumPhoton.NextPlayerTurn, myIndex);
        HandOverFrom(myIndex);
        effects.LocalTurnEnded();
    }

    /// <summary>A bot's turn ends: no event, bots are played on every device by itself.</summary>
    public void BotDelay()
    {
        if (FinishWindowActive) return;
        HandOverFrom(currentPlayerIndex);
    }

    /// <summary>A hand-over announced by the room: accepted only from the seat whose turn it is.</summary>
    public void OnNextPlayerTurn(int playerIndex)
    {
        if (currentPlayerIndex != playerIndex || FinishWindowActive) return;
        HandOverFrom(playerIndex);
    }

    /// <summary>A finish announced by the room; the room's copy of the local player's own report is ignored.</summary>
    public void OnFinishedGame(string id)
    {
        if (id == myId) return;
        SetFinishGame(id, false);
    }

    /// <summary>The board says the current seat's pawns are home.</summary>
    public void FinishedGame()
    {
        var id = CurrentSeat.id;
        SetFinishGame(id, id == myId);
    }

    /// <summary>Records a seat as finished with the next place.</summary>
    public void SetFinishGame(string id, bool me)
    {
        if (me && iFinished) return;
        int i = GetPlayerPosition(id);
        if (i >= SeatCount) return;
        // Every device places the seats of a frozen board itself; a report for a seat already placed
        // (or a duplicate) must not count it twice.
        if (!me && playersFinished.Contains(playerObjects[i])) return;

        ActivePlayersInRoom--;
        playersFinished.Add(playerObjects[i]);
        int place = playersFinished.Count;
        status[i].Active = false;
        status[i].finished = true;
        effects.SeatFinished(i, place);

        if (me)
        {
            effects.UseLongKeepAlive();
            iFinished = true;
            if (!placingFrozenBoard && ActivePlayersInRoom >= 0)
            {
                effects.RaiseEvent(EnumPhoton.FinishedGame, myId);
                SendFinishTurn();
            }
            PayPrize(place);
        }
        else if (!placingFrozenBoard && CurrentSeat.isBot)
        {
            SendFinishTurn();
        }

        if (!placingFrozenBoard) CheckPlayersIfShouldFinishGame();
    }

    /// <summary>Decides whether the match is over for this device.</summary>
    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive) return;
        int n = ActivePlayersInRoom;
        if (n == 1 && !iFinished) StopAndFinishGame();
        else if (n == 1)
        {
            if (CheckIfOtherPlayerIsBot())
            {
                AddBotToListOfWinners();
                StopAndFinishGame();
            }
        }
        else if (n <= 0) StopAndFinishGame();
        else if (iFinished) effects.ShowTipButton();
    }

    /// <summary>Marks the first bot still playing as finished; false when no bot plays.</summary>
    public bool CheckIfOtherPlayerIsBot()
    {
        for (int i = 0; i < SeatCount; i++)
        {
            if (!PlayerObject.IsBotId(playerObjects[i].id) || !status[i].Active) continue;
            status[i].finished = true;
            return true;
        }
        return false;
    }

    /// <summary>Appends every bot still playing to the finishers (their badges stay as they are).</summary>
    public void AddBotToListOfWinners()
    {
        for (int i = 0; i < SeatCount; i++)
            if (PlayerObject.IsBotId(playerObjects[i].id) && status[i].Active)
                playersFinished.Add(playerObjects[i]);
    }

    /// <summary>The match is over for this device: the local player takes the next place if still playing.</summary>
    public void StopAndFinishGame()
    {
        effects.StopTimers();
        SetFinishGame(myId, true);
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

    /// <summary>A player left the room: the seat with that id, if any, stops playing; then the end check.</summary>
    public void OnPlayerLeft(string nickName)
    {
        int i = IndexOfId(nickName);
        if (i >= 0 && i != myIndex && !PlayerObject.IsBotId(nickName)) setPlayerDisconnected(i);
        CheckPlayersIfShouldFinishGame();
    }

    /// <summary>Removes seat <paramref name="i"/> from play.</summary>
    public void setPlayerDisconnected(int i)
    {
        if (i < 0 || i >= SeatCount) return;
        requiredToStart--;
        if (FinishWindowActive) return;
        bool hadFinished = status[i].finished;
        bool wasPlaying = status[i].Active;
        if (!hadFinished && wasPlaying) ActivePlayersInRoom--;
        status[i].Active = hadFinished ? status[i].Active : false;
        effects.SeatLeft(i, hadFinished);
        // The turn moves on after the seat's pawns are back in base, so the next turn and the check
        // for a board that cannot change see the board as it now is.
        if (currentPlayerIndex == i && ActivePlayersInRoom >= 2)
        {
            if (AllPlayersReady) HandOverFrom(i);
            else setCurrentPlayerIndex(i);
        }
    }

    /// <summary>The seats neither finished nor departed, in player-index order.</summary>
    public List<int> PlayingSeats()
    {
        var seats = new List<int>();
        for (int i = 0; i < SeatCount; i++)
            if (status[i].Active && !status[i].finished) seats.Add(i);
        return seats;
    }

    // Moves the turn on from the seat whose turn ended. When no seat still playing can ever move
    // again, the match ends here instead of passing the turn around forever.
    private void HandOverFrom(int turnSeat)
    {
        var playing = PlayingSeats();
        if (playing.Count >= 2 && effects.FrozenBoardOrder(playing, turnSeat) is { } order)
        {
            PlaceFrozenBoard(order);
            return;
        }
        setCurrentPlayerIndex(turnSeat);
        SetTurn();
    }

    private void PlaceFrozenBoard(IReadOnlyList<int> order)
    {
        placingFrozenBoard = true;
        try
        {
            foreach (int seat in order)
            {
                var id = playerObjects[seat].id;
                SetFinishGame(id, id == myId);
            }
        }
        finally
        {
            placingFrozenBoard = false;
        }
        FrozenBoardPlacings = order.ToArray();
        CheckPlayersIfShouldFinishGame();
    }

    private void PayPrize(int place)
    {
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
