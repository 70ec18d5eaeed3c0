using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Game.Tests.Match;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Online;

/// <summary>
/// A headless device with the online-services manager at the master server and in the lobby, whose
/// room requests go to <see cref="Rooms"/> and whose matchmaking screen is <see cref="Screen"/>.
/// </summary>
internal sealed class SearchFixture : IDisposable
{
    private readonly TestDevice device = new();

    public SearchFixture(MyGameType type)
    {
        using (Device.Enter())
        {
            var gm = GameManager.Instance;
            gm.type = type;
            gm.requiredPlayers = 2;
            gm.payoutCoins = 500;
            gm.controlAvatars = Screen;
            Manager = Device.CreateObject(PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
            Manager.RoomRequests = Rooms;
            Manager.isInMaster = true;
            Manager.isInLobby = true;
            Device.CreateObject("RoomAnswers").AddComponent(new AnswerPump(Rooms));
        }
        Rooms.Clock = () => Device.Clock.Now;
    }

    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public PlayFabManager Manager { get; }
    public ScriptedRoomRequests Rooms { get; } = new();
    public RecordingScreen Screen { get; } = new();

    public void Do(Action action)
    {
        using (Device.Enter()) action();
    }

    public void Dispose() => device.Dispose();
}

/// <summary>Hands the room's answers out one frame after their requests, as a server on the network would.</summary>
internal sealed class AnswerPump(ScriptedRoomRequests rooms) : Component
{
    protected override void Update() => rooms.AnswerPending();
}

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

    public void JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int expectedMaxPlayers, Action? onJoined, Action<RoomFailure>? onError)
    {
        RandomJoins.Add(Clock());
        Answer(RandomJoinAnswer, onJoined, onError);
    }

    public void CreateRoom(string? name, RoomCreateOptions options, Action? onCreated, Action<RoomFailure>? onError)
    {
        Creations.Add((Clock(), name));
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

/// <summary>A matchmaking screen that only records what it is told.</summary>
internal sealed class RecordingScreen : IMatchmakingScreen
{
    public List<bool> Waiting { get; } = [];
    public List<string> JoinFailures { get; } = [];
    public List<string> RoomIds { get; } = [];

    public void setCancelButton() { }
    public void updateRoomID(string id) => RoomIds.Add(id);
    public void PlayerJoined(int index, string id) { }
    public void PlayerDisconnected(int index) { }
    public void ShowJoinFailed(string error) => JoinFailures.Add(error);
    public void SetStartButtonInteractable(bool interactable) { }
    public void ShowSearchWaiting(bool waiting) => Waiting.Add(waiting);
}
