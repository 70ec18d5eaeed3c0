using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// A friend's match watched in the window: the board as its log left it, the seats in turn order from
/// seat 0's corner, no die of its own and no chat button. Set DICEMARCH_SCREENSHOTS to keep the picture.
/// </summary>
[Collection(WindowCollection.Name)]
public class WatchingWindowTests(WindowFixture window)
{
    [WindowFact]
    public void AWatchedMatchShowsItsBoardWithNoDieToRollAndNoChatButton()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        // Two humans who let their turns run out and two bots who play: the referee alone moves the match on.
        var seats = TurnOrder.SortByPlayerId(new[] { "ann", "bob", "_BOT0", "_BOT1" }, s => s);
        var referee = new MatchReferee(new RefereeSetup(MyGameMode.Classic, seats, 0,
            new BotScript([6, 3, 6, 5, 2, 6, 4, 1, 5, 6], [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f]), MatchDice.NewSeed()));
        referee.Ready(2, TimeSpan.Zero);
        referee.Ready(3, TimeSpan.Zero);
        while (referee.LastSequence < 60 && referee.NextDue is { } due) referee.Tick(due);
        var log = referee.Log.Select(e => new RoomEvent(e.Code, e.Text ?? (object?)e.Number, 0, "", e.Sequence)).ToList();

        GameGUIController gui;
        using (device.Enter())
        {
            var gm = GameManager.Instance;
            gm.gameSceneStarted = false;
            gm.offlineMode = false;
            gm.type = MyGameType.FourPlayer;
            gm.mode = MyGameMode.Classic;
            gm.nameMy = "Eve";
            gm.matchResume = new MatchResume(new Protocol.Rooms.MatchStart("watched", "Classic", seats, referee.FirstSeat, referee.Commitment), log, [], 1, Spectating: true);
            ActiveRoom.Instance.Client = new WatchedRoom();
            device.Scenes.LoadScene(GameSceneBuilder.SceneName);
        }
        Run(1.5);
        try
        {
            string path = Path.Combine(window.Folder, "spectator-view.png");
            var (steps, error) = ScriptParser.Parse($"screenshot {path}");
            Assert.Null(error);
            Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
            if (Environment.GetEnvironmentVariable("DICEMARCH_SCREENSHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, "spectator-view.png"), overwrite: true);
            }
            var shot = Screenshot.Load(path);
            using (device.Enter())
            {
                gui = device.Objects.ComponentsOf<GameGUIController>().Single();
                Assert.True(gui.Spectating);
                Assert.Equal(referee.Digest, gui.BoardRules!.Digest);
                Assert.False(device.Objects.Find("ChatButton")?.ActiveInHierarchy ?? false);
                Assert.False(gui.PlayersDices[0]!.FindChild("Arrow")!.ActiveSelf);
                // Every pawn out on the board is drawn in its seat's colour where it stands.
                var rules = gui.BoardRules!;
                var outOnBoard = rules.Board.AllPawns.Where(p => p.IsOnBoard).ToList();
                Assert.NotEmpty(outOnBoard);
                foreach (var pawn in outOnBoard)
                {
                    var at = rules.PawnOf(pawn).Owner.WorldCenter;
                    var colour = gui.PositionColours[gui.Layout!.PositionOf(pawn.PlayerIndex)];
                    var (r, g, b) = shot.At((int)at.X, (int)at.Y + 2);
                    Assert.True(Math.Abs(colour.R * 255 - r) < 70 && Math.Abs(colour.G * 255 - g) < 70 && Math.Abs(colour.B * 255 - b) < 70,
                        $"{pawn} at {at} shows ({r},{g},{b}), not its colour");
                }
            }
        }
        finally
        {
            using (device.Enter()) device.Scenes.LoadScene(GameScenes.FirstScene);
        }
    }

    private void Run(double seconds)
    {
        var (steps, error) = ScriptParser.Parse($"wait {seconds.ToString(CultureInfo.InvariantCulture)}\nexpect-visible Hud");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
    }

    /// <summary>The room of the watched match as a spectator sees it: two members, neither of them this device.</summary>
    private sealed class WatchedRoom : IRoomClient
    {
        public string LocalNickName => "eve";
        public int LocalActorNumber => 9;
        public bool InRoom => true;
        public bool IsMasterClient => false;
        public IReadOnlyList<RoomMember> Members => [new(1, "ann", "ann"), new(2, "bob", "bob")];

        public event Action<RoomEvent>? EventReceived { add { } remove { } }
        public event Action<RoomMember>? MemberLeft { add { } remove { } }
        public event Action<RoomMember>? MemberEntered { add { } remove { } }
        public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
        public event Action<Protocol.Rooms.MatchEnd>? MatchEnded { add { } remove { } }
        public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
        public event Action<int>? SpectatorsChanged { add { } remove { } }
        public event Action<byte, string>? OwnEventRefused { add { } remove { } }

        public void RaiseEvent(byte code, object? content, RaiseEventOptions options) =>
            throw new InvalidOperationException($"a spectator raised {code}");
    }
}
