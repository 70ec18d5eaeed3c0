using Xunit.Abstractions;
using Dicemarch.Game.match;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.Tests.Replays;

public sealed class ReplayFileTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ASavedReplayReadsBackTheSame()
    {
        var replay = ReplayFixtures.Logged().ToReplay(["Bot", "Ann", ""])!;
        string path = ReplayFile.Save(replay, folder);
        Assert.Equal(Path.Combine(folder, "replays", "m-42.json"), path);

        var (back, error) = ReplayFile.Load(path);
        Assert.Null(error);
        Assert.Equal(["Bot", "Ann", "bob"], back!.SeatNames);
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(WireValue.Of(1), back.Events[1].Payload);
        Assert.Equal(replay.Seed, back.Seed);
        Assert.Equal(replay.FinishingOrder, back.FinishingOrder);
    }

    [Fact]
    public void AWholeMatchMakesASmallFile()
    {
        // Longer than a four-seat match runs: 1,200 rolls and hand-overs.
        var replay = ReplayFixtures.Logged(ReplayFixtures.Events(rounds: 200)).ToReplay(["Bot", "Ann", "Bob"])!;
        string path = ReplayFile.Save(replay, folder);
        long bytes = new FileInfo(path).Length;
        output.WriteLine($"{replay.Events.Count} events: {bytes} bytes");
        Assert.True(bytes < 256 * 1024, $"{replay.Events.Count} events take {bytes} bytes");
        Assert.Equal(replay.Events.Count, ReplayFile.Load(path).Replay!.Events.Count);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/evil")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("CON.")]
    public void AMatchIdThatIsNotAPlainNameStaysInTheReplaysFolder(string id)
    {
        string path = ReplayFile.PathFor(folder, id);
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "replays"), Path.GetDirectoryName(path));
        Assert.Matches("^match-[0-9a-f]{16}\\.json$", Path.GetFileName(path));
    }

    [Theory]
    [InlineData("{", "not a replay file")]
    [InlineData("null", "not a replay file")]
    [InlineData("[]", "not a replay file")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a"],"seatNames":["a"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[]}""", "2 to 4 seats")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":5,"seedCommitment":"","seed":"","finishingOrder":[],"events":[]}""", "first seat")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[0,0],"events":[]}""", "finishing order")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[{"sequence":2,"code":50,"payload":{"kind":"Int","int":1},"senderActor":1,"senderUserId":"a","atMilliseconds":5},{"sequence":1,"code":50,"payload":{"kind":"Int","int":1},"senderActor":1,"senderUserId":"a","atMilliseconds":6}]}""", "out of order")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[{"sequence":1,"code":50,"payload":{"kind":"Text","int":0},"senderActor":1,"senderUserId":"a","atMilliseconds":5}]}""", "bad payload")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[{"sequence":1,"code":50,"payload":{"kind":"Int","int":1},"senderActor":1,"senderUserId":"a","atMilliseconds":-5}]}""", "bad time")]
    [InlineData("""{"matchId":"m","mode":"Classic","seatIds":["a",null],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[]}""", "player id")]
    [InlineData("""{"matchId":"m","mode":null,"seatIds":["a","b"],"seatNames":["a","b"],"firstSeat":0,"seedCommitment":"","seed":"","finishingOrder":[],"events":[]}""", "not a replay file")]
    public void ABadFileIsRefusedWithAMessage(string json, string expected)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "bad.json");
        File.WriteAllText(path, json);
        var (replay, error) = ReplayFile.Load(path);
        Assert.Null(replay);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AMissingOrOversizedFileIsRefusedWithAMessage()
    {
        Assert.Contains("no replay file", ReplayFile.Load(Path.Combine(folder, "none.json")).Error);
        Directory.CreateDirectory(folder);
        string big = Path.Combine(folder, "big.json");
        using (var file = File.Create(big)) file.SetLength(ReplayFile.MaxBytes + 1);
        Assert.Contains("too large", ReplayFile.Load(big).Error);
    }
}
