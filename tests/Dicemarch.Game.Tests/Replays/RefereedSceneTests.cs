using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;
using Dicemarch.Game.Tests.Match;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Replays;

/// <summary>
/// The match scene of an online refereed match over a room that sends the referee's notices when the
/// test says so: away seats, spectators, the log the dice check reads, and what the room paid.
/// </summary>
public sealed class RefereedSceneTests : IDisposable
{
    private const string Me = "ann";
    private const string Bob = "bob";
    private readonly TestDevice device = new();
    private NoticeRoom room = null!;
    private GameGUIController gui = null!;

    // The online match scene over a fresh room; the room may speak before the scene is up.
    private void Load(Action<NoticeRoom>? beforeTheScene = null)
    {
        using (Device.Enter())
        {
            MatchScenes.Register(Device);
            var gm = GameManager.Instance;
            gm.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000"), [MyPlayerData.GamesPlayedKey] = new("7") });
            gm.nameMy = "Ann";
            gm.type = MyGameType.FourPlayer;
            gm.requiredPlayers = 3;
            gm.payoutCoins = 500;
            gm.offlineMode = false;
            gm.opponentsIDs = [Bob, "_BOT2"];
            gm.opponentsNames = ["Bob", "Bot"];
            room = new NoticeRoom(Me, [Bob]);
            ActiveRoom.Instance.Client = room;
            beforeTheScene?.Invoke(room);
            Device.Scenes.LoadScene(GameSceneBuilder.SceneName);
        }
        Host.Step();
        using (Device.Enter()) gui = Device.Objects.ComponentsOf<GameGUIController>().Single();
        Host.Step();
    }

    private Device Device => device.Device;
    private HeadlessHost Host => device.Host;

    public void Dispose() => device.Dispose();

    private void Do(Action action)
    {
        using (Device.Enter()) action();
        Host.Step();
    }

    private PlayerAvatarController Panel(string id) =>
        gui.playerObjects.Single(p => p.id == id).AvatarObject!.GetComponent<PlayerAvatarController>()!;

    [Fact]
    public void AnAwaySeatCountsDownOnTheDevicesClockAndComesBackAsItWas()
    {
        Load();
        int seat = gui.playerObjects.FindIndex(p => p.id == Bob);
        Do(() => room.Presence(new SeatPresence(seat, Bob, true, 30)));
        var bob = Panel(Bob);
        Assert.Equal(30, bob.AwaySecondsShown);
        Assert.True(bob.AwayBadge!.ActiveSelf);
        Assert.Equal("0:30", bob.AwayCountdown!.Content);
        Assert.Null(Panel(Me).AwaySecondsShown);

        Host.Run(5);
        Assert.Equal(25, bob.AwaySecondsShown);
        Assert.Equal("0:25", bob.AwayCountdown.Content);
        Assert.True(bob.Avatar!.Color.R < 0.5f, "the away avatar is not dimmed");

        Host.Run(40);
        Assert.Equal(0, bob.AwaySecondsShown);

        Do(() => room.Presence(new SeatPresence(seat, Bob, false, 0)));
        Host.Run(0.5);
        Assert.Null(bob.AwaySecondsShown);
        Assert.False(bob.AwayBadge.ActiveSelf);
        Assert.Equal(Color.White, bob.Avatar.Color);
    }

    [Fact]
    public void TheEyeShowsTheSpectatorsAndHidesAtNone()
    {
        Load();
        var eye = Device.Objects.FindIncludingInactive(RefereedMatchBuilder.WatcherBadgeName)!;
        Assert.False(eye.ActiveSelf);
        Assert.False(Device.Objects.FindIncludingInactive(RefereedMatchBuilder.WatchingLabelName)!.ActiveSelf);
        Do(() => room.Spectators(2));
        Assert.True(eye.ActiveSelf);
        Assert.Equal("2", eye.FindChild("Count")!.GetComponent<Text>()!.Content);
        Do(() => room.Spectators(0));
        Assert.False(eye.ActiveSelf);
    }

    [Fact]
    public void AtTheEndTheFinishWindowSaysWhatTheRoomPaidAndTheLogChecksTheDice()
    {
        // Seats in turn order, as the room's referee sorts them; it announces the match before the scene is up.
        var ids = new[] { Me, Bob, "_BOT2" }.Order(StringComparer.Ordinal).ToList();
        var start = new MatchStart("m-7", "Classic", ids, 0, MatchDice.Commitment(ReplayFixtures.Seed));
        Load(r => r.Start(start));
        Assert.Equal(ids, gui.playerObjects.Select(p => p.id));
        Do(() =>
        {
            room.Relay(new RoomEvent(50, BoardEventText.DiceRoll(MatchDice.Face(ReplayFixtures.Seed, 1), ids.IndexOf(Me)), 1, Me, 1));
            room.Relay(new RoomEvent(50, BoardEventText.DiceRoll(4, ids.IndexOf("_BOT2")), 0, "", 2));
            gui.SetFinishGame(Me, true);
        });
        int mine = ids.IndexOf(Me);
        Do(() =>
        {
            gui.ShowGameFinishWindow();
            room.End(new MatchEnd("m-7", [mine], ReplayFixtures.SeedHex, [new SeatPayout(mine, Me, 1, 1234)]));
        });
        var finish = gui.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
        Assert.Equal(1234, finish.LocalPayout!.Coins);
        Assert.Equal("You take 1,234 coins", Device.Objects.FindIncludingInactive("Subtitle")!.GetComponent<Text>()!.Content);
        Assert.True(Device.Objects.FindIncludingInactive("FinishDiceCheck")!.ActiveSelf);
        Assert.True(Device.Objects.FindIncludingInactive("FinishSaveReplay")!.ActiveSelf);

        var check = gui.Owner.GetComponent<MatchRecorder>()!.Log.CheckDice()!;
        Assert.True(check.Passed, check.Summary);
        Assert.Equal(1, check.HumanRolls);
        Assert.Equal(2, check.FaceCounts.Sum(c => c.Sum()));
    }

    [Fact]
    public void WithoutAMatchEndTheFinishWindowOffersNoCheckOrReplay()
    {
        Load();
        Do(() => gui.ShowGameFinishWindow());
        Assert.True(gui.GameFinishWindow!.ActiveSelf);
        Assert.False(Device.Objects.FindIncludingInactive("FinishDiceCheck")!.ActiveSelf);
        Assert.False(Device.Objects.FindIncludingInactive("FinishSaveReplay")!.ActiveSelf);
    }

    /// <summary>A networked room whose referee notices the test raises on the device's thread.</summary>
    private sealed class NoticeRoom(string localId, IReadOnlyList<string> others) : IRoomClient
    {
        public string LocalNickName => localId;
        public int LocalActorNumber => 1;
        public bool InRoom => true;
        public bool IsMasterClient => true;
        public IReadOnlyList<RoomMember> Members { get; } = [new(1, localId, localId), .. others.Select((id, i) => new RoomMember(i + 2, id, id))];

        public event Action<RoomEvent>? EventReceived;
        public event Action<RoomMember>? MemberLeft { add { } remove { } }
        public event Action<RoomMember>? MemberEntered { add { } remove { } }
        public event Action<MatchStart>? MatchStarted;
        public event Action<MatchEnd>? MatchEnded;
        public event Action<SeatPresence>? SeatPresenceChanged;
        public event Action<int>? SpectatorsChanged;
        public event Action<byte, string>? OwnEventRefused { add { } remove { } }

        public void RaiseEvent(byte code, object? content, RaiseEventOptions options) { }

        public void Start(MatchStart start) => MatchStarted?.Invoke(start);
        public void Relay(RoomEvent e) => EventReceived?.Invoke(e);
        public void End(MatchEnd end) => MatchEnded?.Invoke(end);
        public void Presence(SeatPresence presence) => SeatPresenceChanged?.Invoke(presence);
        public void Spectators(int count) => SpectatorsChanged?.Invoke(count);
    }
}
