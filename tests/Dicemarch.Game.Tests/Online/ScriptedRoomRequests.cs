using Dicemarch.Game.online;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

/// <summary>Records every join and creation with the device time it was sent at, and answers as told, a frame later.</summary>
internal sealed class ScriptedRoomRequests : IRoomRequests
{
    private List<Action> pending = [];

    public Func<double> Clock { get; set; } = () => 0;

    /// <summary>The answer to a random join: null joins, an error refuses.</summary>
    public RoomError? RandomJoinAnswer { get; set; } = RoomError.NoMatch;

    /// <summary>The answer to a creation: null creates, an error refuses.</summary>
    public RoomError? CreateAnswer { get; set; }

    /// <summary>When set, answers wait in <see cref="Held"/> until a test releases them.</summary>
    public bool Hold { get; set; }

    public List<Action> Held { get; } = [];
    public List<double> RandomJoins { get; } = [];
    public List<(double Time, string? Name)> Creations { get; } = [];
    public List<RoomCreateOptions> CreatedOptions { get; } = [];

    public void JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int expectedMaxPlayers, Action? onJoined, Action<RoomFailure>? onError)
    {
        RandomJoins.Add(Clock());
        Answer(RandomJoinAnswer, onJoined, onError);
    }

    public void CreateRoom(string? name, RoomCreateOptions options, Action? onCreated, Action<RoomFailure>? onError)
    {
        Creations.Add((Clock(), name));
        CreatedOptions.Add(options);
        Answer(CreateAnswer, onCreated, onError);
    }

    private void Answer(RoomError? error, Action? onDone, Action<RoomFailure>? onError)
    {
        Action answer = error is { } code ? () => onError?.Invoke(new RoomFailure(code, code.ToString())) : () => onDone?.Invoke();
        if (Hold) Held.Add(answer);
        else pending.Add(answer);
    }

    public void AnswerPending()
    {
        var due = pending;
        pending = [];
        foreach (var answer in due) answer();
    }
}
