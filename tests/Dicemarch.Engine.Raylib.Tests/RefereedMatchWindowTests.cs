using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>
/// What players see of a refereed match in the window: an away seat counting down, the spectators'
/// eye, the dice check over the finish window, and a replay's controls. Set DICEMARCH_SCREENSHOTS to
/// a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class RefereedMatchWindowTests
{
    private readonly WindowFixture window;

    // The window's device outlives each test: a test answers only for the warnings it caused.
    public RefereedMatchWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Device?.Log.Problems.Clear();
    }

    private static readonly byte[] Seed = Enumerable.Range(1, MatchDice.SeedBytes).Select(i => (byte)(i * 7)).ToArray();

    [WindowFact]
    public void AnAwaySeatDimsAndCountsDownAndTheEyeShowsTheSpectators()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        var gui = StartOfflineMatch();
        try
        {
            PlayerObject away;
            PlayerAvatarController panel;
            using (device.Enter())
            {
                away = gui.playerObjects.First(s => s.id != gui.myId);
                panel = away.AvatarObject!.GetComponent<PlayerAvatarController>()!;
                gui.Owner.GetComponent<AwaySeatLook>()!.OnPresence(new SeatPresence(gui.playerObjects.IndexOf(away), away.id, true, 42));
                device.Objects.ComponentsOf<WatcherBadge>().Single().Show(3);
            }
            Run(0.5);
            var before = Capture("away-seat");
            string first, later;
            using (device.Enter()) first = panel.AwayCountdown!.Content;
            Run(2);
            using (device.Enter()) later = panel.AwayCountdown!.Content;
            Assert.Equal("0:42", first);
            Assert.Equal("0:40", later);

            using (device.Enter())
            {
                var badge = panel.AwayBadge!.WorldCenter;
                int gold = Count(before, (int)badge.X - 30, (int)badge.Y - 2, (int)badge.X + 30, (int)badge.Y + 20, (r, g, b) => r > 200 && g > 150 && b < 110);
                Assert.True(gold > 40, $"only {gold} gold pixels of the countdown");
                // The away seat's picture is dimmed against a present seat's: its lit pixels are fewer.
                var here = gui.playerObjects.First(s => s.id != away.id).AvatarObject!.GetComponent<PlayerAvatarController>()!;
                int Lit(PlayerAvatarController p)
                {
                    var c = p.Avatar!.Owner.WorldCenter;
                    return Count(before, (int)c.X - 40, (int)c.Y - 44, (int)c.X + 40, (int)c.Y - 16, (r, g, b) => r + g + b > 360);
                }
                Assert.True(Lit(panel) * 2 < Lit(here), $"the away avatar ({Lit(panel)} lit pixels) is not dimmed against {Lit(here)}");

                var eye = device.Objects.Find(RefereedMatchBuilder.WatcherBadgeName)!;
                Assert.Equal("3", eye.FindChild("Count")!.GetComponent<Text>()!.Content);
                var e = eye.WorldCenter;
                Assert.True(before.LightPixels((int)e.X - 50, (int)e.Y - 16, (int)e.X + 50, (int)e.Y + 16, 220) > 60, "the eye and its count are not drawn");

                gui.Owner.GetComponent<AwaySeatLook>()!.OnPresence(new SeatPresence(gui.playerObjects.IndexOf(away), away.id, false, 0));
                device.Objects.ComponentsOf<WatcherBadge>().Single().Show(0);
            }
            Run(0.5);
            using (device.Enter())
            {
                Assert.False(panel.AwayBadge!.ActiveSelf);
                Assert.Equal(Color.White, panel.Avatar!.Color);
                Assert.Null(device.Objects.Find(RefereedMatchBuilder.WatcherBadgeName));
            }
        }
        finally
        {
            BackToStart();
        }
    }

    [WindowFact]
    public void ASpectatorSeesTheWatchingLabel()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        StartOfflineMatch(watching: true);
        try
        {
            Run(0.3);
            var shot = Capture("spectator-view");
            using (device.Enter())
            {
                var label = device.Objects.Find(RefereedMatchBuilder.WatchingLabelName)!;
                Assert.Equal("4", device.Objects.Find(RefereedMatchBuilder.WatcherBadgeName)!.FindChild("Count")!.GetComponent<Text>()!.Content);
                var c = label.WorldCenter;
                int gold = Count(shot, (int)c.X - 60, (int)c.Y - 20, (int)c.X + 60, (int)c.Y + 20, (r, g, b) => r > 200 && g > 150 && b < 110);
                Assert.True(gold > 2000, $"the Watching label shows only {gold} gold pixels");
            }
        }
        finally
        {
            using (device.Enter()) GameManager.Instance.matchResume = null;
            BackToStart();
        }
    }

    [WindowFact]
    public void TheFinishWindowOffersTheDiceCheckWhichShowsEveryRollMatchingAndEachSeatsFaces()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        var gui = StartOfflineMatch();
        try
        {
            GameFinishWindowController finish;
            using (device.Enter())
            {
                var ids = gui.playerObjects.Select(s => s.id).ToList();
                var recorder = gui.Owner.GetComponent<MatchRecorder>()!;
                var start = new MatchStart("m-window", "Classic", ids, 0, MatchDice.Commitment(Seed));
                recorder.Log.Started(start);
                long sequence = 0, human = 0;
                for (int round = 0; round < 6; round++)
                    for (int seat = 0; seat < ids.Count; seat++)
                    {
                        bool bot = PlayerObject.IsBotId(ids[seat]);
                        int face = bot ? round % 6 + 1 : MatchDice.Face(Seed, ++human);
                        recorder.Log.Add(new RoomEvent(50, BoardEventText.DiceRoll(face, seat), bot ? 0 : OfflineRoom.LocalActor, bot ? "" : ids[seat], ++sequence), TimeSpan.FromSeconds(sequence));
                    }
                gui.ShowGameFinishWindow();
                finish = gui.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
                var end = new MatchEnd("m-window", [0, 1, 2, 3], Convert.ToHexStringLower(Seed), []);
                recorder.Log.Ended(end);
                finish.OnMatchEnded(end);
            }
            Run(1);
            Capture("finish-window-refereed");
            using (device.Enter()) device.Objects.Find("FinishDiceCheck")!.GetComponent<Button>()!.Click();
            Run(0.5);
            var shot = Capture("dice-check");
            using (device.Enter())
            {
                var check = device.Objects.ComponentsOf<DiceCheckWindow>().Single();
                Assert.True(check.Shown!.Passed);
                Assert.Equal("All 6 rolls match.", check.Verdict!.Content);
                Assert.Equal(4, check.Rows.Count(r => r!.ActiveSelf));
                Assert.Equal(6, check.Shown.FaceCounts.Sum(c => c.Sum()) / 4);
                var v = check.Verdict.Owner.WorldCenter;
                int green = Count(shot, (int)v.X - 200, (int)v.Y - 14, (int)v.X + 100, (int)v.Y + 14, (r, g, b) => g > 160 && g > r + 60 && g > b + 40);
                Assert.True(green > 150, $"the verdict shows only {green} green pixels");
                var row = check.Rows[3]!.WorldCenter;
                Assert.True(shot.LightPixels((int)row.X - 250, (int)row.Y - 14, (int)row.X + 270, (int)row.Y + 14, 220) > 150, "the last seat's counts are not drawn");

                device.Objects.Find("FinishSaveReplay")!.GetComponent<Button>()!.Click();
                Assert.NotNull(finish.SavedReplay);
                Assert.True(File.Exists(finish.SavedReplay));
                Assert.StartsWith(Path.Combine(device.Options.DataDirectory, ReplayFile.Folder), finish.SavedReplay);
                Assert.Contains(finish.SavedReplay!, finish.ReplayNote!.Content);
            }
        }
        finally
        {
            BackToStart();
        }
    }

    [WindowFact]
    public void AReplayOpensWithItsControlsWhichPauseAndChangeSpeed()
    {
        window.Host.Supersample = 0;
        var device = window.Device!;
        string[] seats = ["_BOT1", "_BOT3", "ann", "bob"];
        var events = RefereedEvents(seats, firstSeat: 1, count: 40);
        int humanRolls = events.Count(e => e.Code == 50 && e.SenderActor != 0);
        var replay = new MatchReplay("m-replay", "Classic", seats, ["Bot", "Bot", "Ann", "Bob"], 1, MatchDice.Commitment(Seed), Convert.ToHexStringLower(Seed), [1, 2, 0, 3], events);
        ReplayRoom room;
        using (device.Enter())
        {
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000") });
            GameManager.Instance.gameSceneStarted = false;
            room = ReplayStart.Open(device, replay);
        }
        try
        {
            Run(1.2);
            var shot = Capture("replay-controls");
            using (device.Enter())
            {
                Assert.Equal(GameSceneBuilder.SceneName, device.Scenes.ActiveScene);
                var panel = device.Objects.Find(RefereedMatchBuilder.ReplayControlsName)!;
                var c = panel.WorldCenter;
                Assert.True(shot.LightPixels((int)c.X - 90, (int)c.Y - 30, (int)c.X + 90, (int)c.Y + 60, 220) > 150, "the replay controls are not drawn");
                Assert.True(room.Position > TimeSpan.FromSeconds(1) && room.Position < TimeSpan.FromSeconds(1.5), $"replay at {room.Position}");
                device.Input.PressKey(Key.Space);
            }
            Run(0.5);
            TimeSpan paused;
            using (device.Enter())
            {
                Assert.True(room.Paused);
                Assert.Equal("Play", device.Objects.Find("ReplayPause")!.FindChild("Label")!.GetComponent<Text>()!.Content);
                paused = room.Position;
                device.Input.PressKey(Key.Space);
            }
            Run(0.2);
            using (device.Enter())
            {
                device.Objects.Find("ReplaySpeed3")!.GetComponent<Button>()!.Click();
                Assert.Equal(16f, room.Speed);
                Assert.True(device.Objects.Find("ReplaySpeedLit2")!.ActiveSelf);
                Assert.Null(device.Objects.Find("ReplaySpeedLit0"));
            }
            Run(1);
            Capture("replay-16x");
            // The replay's clock waits for the board's animations, which keep their pace: well ahead of 1x, short of 16x.
            using (device.Enter()) Assert.True(room.Position - paused > TimeSpan.FromSeconds(3), $"16x moved the replay only to {room.Position}");
            // At its end the replay shows the match's result, whose dice check passes.
            for (int second = 0; second < 60 && !ReplayOver(); second++) Run(1);
            Run(1);
            Capture("replay-end");
            using (device.Enter())
            {
                Assert.True(room.Finished, $"the replay stopped at {room.Position}");
                Assert.True(device.Objects.Find("FinishWindow") is not null, "the finish window did not come up at the replay's end");
                Assert.True(device.Objects.Find("FinishDiceCheck") is not null);
                var log = device.Objects.ComponentsOf<MatchRecorder>().Single().Log;
                Assert.True(log.CheckDice()!.Passed);
                Assert.Equal(humanRolls, log.CheckDice()!.HumanRolls);
            }
        }
        finally
        {
            BackToStart();
        }

        bool ReplayOver()
        {
            using (device.Enter()) return room.Finished && device.Objects.Find("FinishWindow") is not null;
        }
    }

    // The first events of a real refereed match: the two humans take the first pawn they may move.
    private static List<ReplayEvent> RefereedEvents(string[] seats, int firstSeat, int count)
    {
        var values = Enumerable.Range(0, 100).Select(i => i % 6 + 1).ToArray();
        var delays = Enumerable.Repeat(2f, 100).ToArray();
        var referee = new MatchReferee(new RefereeSetup(MyGameMode.Classic, seats, firstSeat, new BotScript(values, delays), Seed));
        var now = TimeSpan.Zero;
        for (int seat = 0; seat < seats.Length; seat++)
            if (!PlayerObject.IsBotId(seats[seat])) Assert.Null(referee.Ready(seat, now).Refusal);
        while (referee.Log.Count < count && !referee.IsOver)
        {
            int current = referee.CurrentSeat;
            now += TimeSpan.FromSeconds(1);
            if (referee.IsBot(current) || !referee.Started)
            {
                if (referee.NextDue is { } due && due > now) now = due;
                referee.Tick(now);
                continue;
            }
            var answer = referee.RollDue ? referee.Submit(current, 50, BoardEventText.DiceRoll(0, current), null, now)
                : referee.MoveDue ? referee.Submit(current, 51, BoardEventText.PawnMove(MoveRules.MovablePawns(referee.Board, current, referee.Rolled)[0].Index, current, referee.Rolled), null, now)
                : referee.Submit(current, 172, null, current, now);
            Assert.Null(answer.Refusal);
        }
        return referee.Log.Take(count).Select(e => new ReplayEvent(e.Sequence, e.Code,
            e.Number is { } n ? Protocol.Realtime.WireValue.Of(n) : Protocol.Realtime.WireValue.Of(e.Text ?? ""),
            e.ByReferee ? 0 : e.Seat + 1, e.ByReferee ? "" : seats[e.Seat], (long)e.At.TotalMilliseconds)).ToList();
    }

    private GameGUIController StartOfflineMatch(bool watching = false)
    {
        var device = window.Device!;
        using (device.Enter())
        {
            var gm = GameManager.Instance;
            gm.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("10000"), [MyPlayerData.GamesPlayedKey] = new("3") });
            gm.gameSceneStarted = false;
            gm.nameMy = "Ann";
            OfflineMatch.Start(device, 4, MyGameMode.Classic, 500, ArtLibrary.Current.Avatars);
            if (watching)
                gm.matchResume = new MatchResume(new MatchStart("m-watch", "Classic", ["a", "b"], 0, MatchDice.Commitment(Seed)), [], [], 4, Spectating: true);
        }
        Run(0.5);
        using (device.Enter()) return device.Objects.ComponentsOf<GameGUIController>().Single();
    }

    private void BackToStart()
    {
        using (window.Device!.Enter()) window.Device.Scenes.LoadScene(GameScenes.FirstScene);
        Run(0.1);
    }

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = shot.AtCanvas(x, y);
            if (match(r, g, b)) count++;
        }
        return count;
    }

    private void Run(double seconds)
    {
        var (steps, error) = ScriptParser.Parse($"wait {seconds.ToString(CultureInfo.InvariantCulture)}\nwait 0");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
        Assert.Empty(window.Device!.Log.Problems);
    }

    private Screenshot Capture(string name)
    {
        string path = Path.Combine(window.Folder, name + ".png");
        var (steps, error) = ScriptParser.Parse($"screenshot {path}");
        Assert.Null(error);
        Assert.Equal(0, window.Host.Run(new ScriptRunner(steps!)));
        if (Environment.GetEnvironmentVariable("DICEMARCH_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Screenshot.Load(path);
    }
}
