using System.Text.Json.Nodes;
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>A whole refereed match on the real server: one order of events, the same position everywhere, one result.</summary>
[Collection(OnlineWorld.Collection)]
public class RefereedMatchTests(FinishedFourSeatMatch match) : IClassFixture<FinishedFourSeatMatch>
{
    [Fact]
    public void EveryDeviceSettlesOnTheRefereesPositionAfterEveryEventAndSeesItsFinishingOrder()
    {
        var kept = match.Kept;
        Assert.True(kept.Events.Count > 100, $"only {kept.Events.Count} events");
        Assert.Equal(Enumerable.Range(1, kept.Events.Count).Select(n => (long)n), kept.Events.Select(e => e.Sequence));
        // The bots are the referee's: every roll and move of theirs was made by actor 0.
        var botSeats = Enumerable.Range(0, kept.SeatIds.Count).Where(s => PlayerObject.IsBotId(kept.SeatIds[s])).ToHashSet();
        var botPlays = kept.Events.Where(e => e.Code is MatchEventCodes.DiceRoll or MatchEventCodes.PawnMove
            && BoardEventText.TryRead(e.Payload.Text, e.Code == MatchEventCodes.DiceRoll ? 2 : 3, out var v) && botSeats.Contains(v[1])).ToList();
        Assert.NotEmpty(botPlays);
        Assert.All(botPlays, e => Assert.Equal(RoomEventMessage.RefereeActor, e.SenderActor));

        foreach (var player in new[] { match.Ann, match.Bob })
        {
            player.AssertFollowedReferee(match.RefereeDigests);
            Assert.Equal(match.RefereeDigests[kept.Events[^1].Sequence], player.Read(() => ((LudoGameController)player.Game.miniGame!).Digest));
            Assert.Equal(kept.FinishingIds(), player.FinishingOrder());
            Assert.Equal(kept.FinishingOrder, player.MatchLog()!.End!.FinishingOrder);
        }
    }

    [Fact]
    public void TheFinishWindowsDiceCheckFindsEveryHumanRollInTheRevealedSeedAndCountsTheFaces()
    {
        var ann = match.Ann;
        match.World.Tap(ann, "FinishDiceCheck");
        var shown = ann.Read(() => ann.Device.Objects.ComponentsOf<GameFinishWindowController>().First(w => !w.IsDestroyed).DiceWindow!.Shown);
        Assert.NotNull(shown);
        Assert.True(shown.Passed, shown.Summary);
        var rolls = Rolls(match.Kept);
        Assert.True(shown.HumanRolls > 10, $"only {shown.HumanRolls} human rolls");
        Assert.Equal(rolls.Count(r => r.Human), shown.HumanRolls);
        Assert.Equal($"All {shown.HumanRolls} rolls match.", shown.Summary);
        for (int seat = 0; seat < match.Kept.SeatIds.Count; seat++)
            Assert.Equal(Enumerable.Range(1, 6).Select(face => rolls.Count(r => r.Seat == seat && r.Value == face)), shown.FaceCounts[seat]);
    }

    [Fact]
    public void AReplaySavedFromTheFinishWindowPlaysBackOnTheRefereesPositionsToTheSameEnd()
    {
        string saved = SaveReplay(match.Bob);
        var viewer = OpenReplay("dan", 144, saved);

        viewer.AssertFollowedReferee(match.RefereeDigests);
        Assert.Equal(match.RefereeDigests[match.Kept.Events[^1].Sequence], viewer.Read(() => ((LudoGameController)viewer.Game.miniGame!).Digest));
        Assert.Equal(match.Kept.FinishingIds(), viewer.FinishingOrder());
    }

    public static TheoryData<string> Tamperings => ["a roll", "the seed"];

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void ADiceCheckOfATamperedReplayFails(string tampered)
    {
        string saved = SaveReplay(match.Ann);
        var node = JsonNode.Parse(File.ReadAllText(saved))!;
        string expected;
        if (tampered == "the seed")
        {
            node["seed"] = Convert.ToHexStringLower(new byte[32]);
            expected = "The revealed seed does not match the commitment made at the start.";
        }
        else
        {
            // A human roll the turn ended on: another face there leaves every later position as it was.
            var events = node["events"]!.AsArray();
            int at = Enumerable.Range(0, events.Count - 1).First(i => IsHumanRoll(events[i]!) && (int)events[i + 1]!["code"]! == MatchEventCodes.NextPlayerTurn
                && Face(events[i]!) != 6);
            int face = Face(events[at]!);
            int number = Enumerable.Range(0, at + 1).Count(i => IsHumanRoll(events[i]!));
            int other = face == 1 ? 2 : 1;
            var payload = events[at]!["payload"]!;
            payload["text"] = $"{other};{payload["text"]!.GetValue<string>().Split(';')[1]}";
            expected = $"Roll {number} does not match: it showed {other}, the seed gives {face}.";
        }
        string path = Path.Combine(Path.GetDirectoryName(saved)!, $"tampered-{tampered.Replace(' ', '-')}.json");
        File.WriteAllText(path, node.ToJsonString());

        var viewer = OpenReplay("eve-" + tampered.Replace(' ', '-'), 145, path);
        match.World.Tap(viewer, "FinishDiceCheck");
        var shown = viewer.Read(() => viewer.Device.Objects.ComponentsOf<GameFinishWindowController>().First(w => !w.IsDestroyed).DiceWindow!.Shown);
        Assert.NotNull(shown);
        Assert.False(shown.Passed);
        Assert.Contains(expected, shown.Summary);
    }

    private string SaveReplay(OnlineDevice player)
    {
        match.World.Tap(player, "FinishSaveReplay");
        string? saved = player.Read(() => player.Device.Objects.ComponentsOf<GameFinishWindowController>().First(w => !w.IsDestroyed).SavedReplay);
        Assert.True(saved is not null && File.Exists(saved), $"no replay saved: {saved}");
        return saved;
    }

    // As --replay FILE starts the game: the file read and checked whole, then the match scene opened on it, played at 16x.
    private OnlineDevice OpenReplay(string name, int seed, string path)
    {
        var viewer = match.World.AddDevice(name, seed, device =>
        {
            var (replay, error) = ReplayFile.Load(path);
            Assert.True(replay is not null, error);
            ReplayStart.Open(device, replay);
        });
        match.World.Tap(viewer, "ReplaySpeed3");
        match.World.RunUntil(viewer.MatchOver, 600, $"the end of the replay on {name}");
        return viewer;
    }

    private static List<LoggedRoll> Rolls(MatchReplay replay) =>
        [.. replay.Events.Where(e => e.Code == MatchEventCodes.DiceRoll && BoardEventText.TryRead(e.Payload.Text, 2, out _))
            .Select(e => BoardEventText.TryRead(e.Payload.Text, 2, out var roll) ? new LoggedRoll(roll[1], roll[0], e.SenderActor != RoomEventMessage.RefereeActor) : default)];

    private static bool IsHumanRoll(JsonNode e) => (int)e["code"]! == MatchEventCodes.DiceRoll && (int)e["senderActor"]! != RoomEventMessage.RefereeActor;

    private static int Face(JsonNode e) => int.Parse(e["payload"]!["text"]!.GetValue<string>().Split(';')[0], System.Globalization.CultureInfo.InvariantCulture);
}
