using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Match;

/// <summary>Carries out a match flow's effects by writing them down; the profile is a plain local copy.</summary>
public sealed class RecordingEffects : IMatchEffects
{
    /// <summary>
    /// Tests calculate from these values: with the default stake of 500, charging leaves 3000 - 500
    /// = 2500 coins and turns 7 played games into 8.
    /// </summary>
    public MyPlayerData Profile { get; } = SettingsProfileStore.ToPlayerData(new()
    {
        [MyPlayerData.CoinsKey] = "3000",
        [MyPlayerData.GamesPlayedKey] = "7",
        [MyPlayerData.TotalEarningsKey] = "100",
        [MyPlayerData.TwoPlayerWinsKey] = "1",
        [MyPlayerData.FourPlayerWinsKey] = "2",
    });

    public List<string> Log { get; } = [];
    public List<(EnumPhoton Code, object? Content)> Events { get; } = [];
    public List<(int Seat, TurnKind Kind)> Turns { get; } = [];
    public List<(int Seat, int Place)> Placed { get; } = [];
    public List<IReadOnlyDictionary<string, string>> Writes { get; } = [];
    public List<string>? WindowFinished { get; private set; }
    public List<string>? WindowOthers { get; private set; }
    /// <summary>
    /// It is -1 until the flow reports a seat, so "not told yet" cannot be mistaken for seat 0.
    /// </summary>
    public int CurrentSeat { get; private set; } = -1;
    public bool TipShown { get; private set; }
    public int WinSounds { get; private set; }

    /// <summary>Answers the frozen-board question; by default the board can always change.</summary>
    public Func<IReadOnlyList<int>, int, IReadOnlyList<int>?> Frozen { get; set; } = (_, _) => null;

    public void RaiseEvent(EnumPhoton code, object? content)
    {
        Events.Add((code, content));
        Log.Add($"event {code} {content}");
    }

    /// <summary>
    /// Only the latest seat is kept and nothing goes into Log, so a moved index alone leaves no
    /// line there.
    /// </summary>
    public void CurrentSeatChanged(int playerIndex) => CurrentSeat = playerIndex;

    public void BeginTurn(int playerIndex, TurnKind kind)
    {
        Turns.Add((playerIndex, kind));
        Log.Add($"turn {playerIndex} {kind}");
    }

    public void LocalTurnEnded() => Log.Add("local turn ended");

    public void SeatFinished(int playerIndex, int place)
    {
        Placed.Add((playerIndex, place));
        Log.Add($"placed {playerIndex} {place}");
    }

    public void SeatLeft(int playerIndex, bool pawnsGoHome) => Log.Add($"left {playerIndex} {pawnsGoHome}");

    public void WriteProfile(IReadOnlyDictionary<string, string> values)
    {
        Writes.Add(values);
        // The values are applied as well as recorded, so a test can check the written strings in
        // Writes or the resulting balance in Profile.
        Profile.UpdateUserData(values);
    }

    public void PlayWinSound() => WinSounds++;
    public void UseLongKeepAlive() { }
    public void ShowTipButton() => TipShown = true;
    public void StopTimers() => Log.Add("timers stopped");

    public void ShowFinishWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others)
    {
        // The ids are copied out during the call, so later changes to the given lists cannot alter
        // the record.
        WindowFinished = finished.Select(s => s.id).ToList();
        WindowOthers = others.Select(s => s.id).ToList();
        Log.Add("window");
    }

    public IReadOnlyList<int>? FrozenBoardOrder(IReadOnlyList<int> playingSeats, int turnSeat) => Frozen(playingSeats, turnSeat);

    /// <summary>A started match of the given ids, seated in the order every device sorts them.</summary>
    public static (MatchFlow Flow, RecordingEffects Effects) Start(string myId, string[] ids, int first = 0, int stake = 500, MyGameType type = MyGameType.FourPlayer,
        bool paysLocally = true, bool spectating = false)
    {
        var random = new DeviceRandom(3);
        var seats = TurnOrder.SortByPlayerId(ids.Select(id => new PlayerObject(id, id, null, random)), s => s.id);
        var effects = new RecordingEffects();
        var flow = new MatchFlow(seats, myId, type, stake, ids.Length, effects, paysLocally, spectating);
        flow.SetFirstSeat(first);
        flow.TryStart(ids.Length);
        return (flow, effects);
    }
}
