using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

/// <summary>A room service that records what a device asks to get into a running match, and answers as told a frame later.</summary>
internal sealed class ScriptedMatchEntry : IMatchEntry
{
    private List<Action> pending = [];

    public Func<double> Clock { get; set; } = () => 0;

    public bool IsConnected { get; set; }

    /// <summary>Whether a connection attempt at this device time gets through.</summary>
    public Func<double, bool> Reachable { get; set; } = _ => true;

    /// <summary>The answer to a rejoin or a watch: null enters <see cref="Match"/>, an error refuses.</summary>
    public RoomError? EntryAnswer { get; set; }

    public string RefusalText { get; set; } = "No seat is held for you.";

    public RoomMatch Match { get; set; } = Sample();

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal) { [MatchKey.MatchProperty] = "MasterFourPlayer10000" };

    public List<(double Time, string Token)> Connects { get; } = [];
    public List<double> TokenFetches { get; } = [];
    public List<double> Rejoins { get; } = [];
    public List<string> Watches { get; } = [];

    public void Connect(string userId, string token, Action onConnected, Action<string> onError)
    {
        double now = Clock();
        Connects.Add((now, token));
        bool through = Reachable(now);
        Later(() =>
        {
            IsConnected = through;
            if (through) onConnected();
            else onError("Could not reach the room service.");
        });
    }

    public void FetchToken(Action<string> onToken, Action<string> onError)
    {
        TokenFetches.Add(Clock());
        Later(() => onToken("fresh-" + TokenFetches.Count));
    }

    public void RejoinRoom(Action<EnteredMatch> onEntered, Action<RoomFailure> onError)
    {
        Rejoins.Add(Clock());
        Answer(false, onEntered, onError);
    }

    public void WatchRoom(string playerId, Action<EnteredMatch> onEntered, Action<RoomFailure> onError)
    {
        Watches.Add(playerId);
        Answer(true, onEntered, onError);
    }

    public void AnswerPending()
    {
        var due = pending;
        pending = [];
        foreach (var answer in due) answer();
    }

    /// <summary>A four-seat match of ANN, a bot and BEA, two events in.</summary>
    public static RoomMatch Sample() => new(
        new MatchStart("m1", "Master", ["ANN", "BEA", "_BOT1", "CAL"], 0, new string('a', 64)),
        [new RoomEvent(50, "6;0", 1, "ANN", 1), new RoomEvent(51, "0;0;6", 1, "ANN", 2)],
        [new SeatPresence(0, "ANN", true, 41)],
        1);

    private void Answer(bool spectating, Action<EnteredMatch> onEntered, Action<RoomFailure> onError)
    {
        var error = EntryAnswer;
        string text = RefusalText;
        Later(() =>
        {
            if (error is { } code) onError(new RoomFailure(code, text));
            else onEntered(new EnteredMatch(Match, spectating, Properties));
        });
    }

    private void Later(Action answer) => pending.Add(answer);
}
