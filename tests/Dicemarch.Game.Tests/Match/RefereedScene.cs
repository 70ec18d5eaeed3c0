using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Match;

/// <summary>
/// A headless device in a networked four-seat match whose room relays what the test's
/// <see cref="RefereeDriver"/> decided; what the device raises is only recorded. The device sits
/// in the seat of <c>localId</c>, or watches when that id has no seat.
/// </summary>
public sealed class RefereedScene : IDisposable
{
    private readonly TestDevice device = new();

    public RefereedScene(string localId, RefereeDriver driver, MatchResume? resume = null)
    {
        Driver = driver;
        using (Device.Enter())
        {
            MatchScenes.Register(Device);
            var gm = GameManager.Instance;
            gm.type = MyGameType.FourPlayer;
            gm.mode = driver.Referee.Board.Mode;
            gm.requiredPlayers = driver.Seats.Count;
            gm.payoutCoins = 0;
            gm.firstPlayerInGame = driver.Referee.FirstSeat;
            gm.nameMy = localId;
            var others = driver.Seats.Where(s => s != localId).Take(3).ToList();
            gm.opponentsIDs = [.. others, .. Enumerable.Repeat<string?>(null, 3 - others.Count)];
            gm.opponentsNames = [.. gm.opponentsIDs];
            gm.readyPlayersCount = driver.Seats.Count;
            gm.matchResume = resume;
            Room = new RelayRoom(Device, localId, driver.Seats.Where(s => !s.Contains("_BOT")).ToList());
            ActiveRoom.Instance.Client = Room;
            Device.Scenes.LoadScene(GameSceneBuilder.SceneName);
        }
        Host.Step();
        using (Device.Enter())
        {
            Gui = Device.Objects.ComponentsOf<GameGUIController>().Single();
            Rules = Gui.BoardRules!;
        }
        Gui.EventApplied += e => Applied.Add(e.Sequence);
        Gui.EventSettled += seq =>
        {
            Settled++;
            if (Driver.Digests.TryGetValue(seq, out var expected) && expected != Rules.Digest)
                Mismatches.Add($"after event {seq}: device {Rules.Digest}, referee {expected}");
        };
        Host.Step();
    }

    public RefereeDriver Driver { get; }
    public Device Device => device.Device;
    public HeadlessHost Host => device.Host;
    public RelayRoom Room { get; }
    public GameGUIController Gui { get; }
    public LudoGameController Rules { get; }
    public List<long> Applied { get; } = [];
    public List<string> Mismatches { get; } = [];
    public int Settled { get; private set; }

    public static MatchResume ResumeOf(RefereeDriver driver, bool spectating = false) =>
        new(driver.Start, driver.Events(), [], spectating ? 1 : 0, spectating);

    public void Deliver(IEnumerable<RoomEvent> events)
    {
        using var _ = Device.Enter();
        foreach (var e in events) Room.Deliver(e);
    }

    /// <summary>Runs until the device has applied and shown every event up to <paramref name="sequence"/>.</summary>
    public bool RunUntilApplied(long sequence, double seconds = 3600) =>
        Host.RunUntil(() => Gui.Stream.LastApplied >= sequence && !Rules.Busy, seconds);

    public void Dispose() => device.Dispose();
}

/// <summary>A room that relays what the test hands it on a later frame and records what the device raises.</summary>
public sealed class RelayRoom(IMainThreadQueue queue, string localId, IReadOnlyList<string> humans) : IRoomClient
{
    private readonly List<RoomMember> members =
        [.. humans.Select((id, i) => new RoomMember(i + 1, id, id)), .. humans.Contains(localId) ? Array.Empty<RoomMember>() : [new RoomMember(9, localId, localId)]];

    public List<(byte Code, object? Content)> Raised { get; } = [];

    public string LocalNickName => localId;
    public int LocalActorNumber => members.Single(m => m.UserId == localId).ActorNumber;
    public bool InRoom => true;
    public bool IsMasterClient => false;
    public IReadOnlyList<RoomMember> Members => members;

    public event Action<RoomEvent>? EventReceived;
    public event Action<Protocol.Rooms.MatchEnd>? MatchEnded;
    public event Action<RoomMember>? MemberLeft;
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
    public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<byte, string>? OwnEventRefused;

    public void RaiseEvent(byte code, object? content, RaiseEventOptions options) => Raised.Add((code, content));

    public void Deliver(RoomEvent e) => queue.Post(() => EventReceived?.Invoke(e));

    public void Leave(string id)
    {
        var member = members.Single(m => m.UserId == id);
        queue.Post(() =>
        {
            members.Remove(member);
            MemberLeft?.Invoke(member);
        });
    }

    /// <summary>The room turns down the device's request of <paramref name="code"/>, as a server does: to the sender alone.</summary>
    public void Refuse(byte code, string reason) => queue.Post(() => OwnEventRefused?.Invoke(code, reason));

    public void End(Protocol.Rooms.MatchEnd end) => queue.Post(() => MatchEnded?.Invoke(end));
}
