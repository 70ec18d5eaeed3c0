using Dicemarch.Game.platform;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Online;

public class RoomRefusalTests
{
    [Fact]
    public async Task AnEventTheClientCannotSendIsRefusedToTheMatchOnALaterFrameWithItsReason()
    {
        using var t = new TestDevice();
        await using var client = new RoomServiceClient(new RealtimeClientSettings { ServerUrl = "http://127.0.0.1:9" }, t.Device);
        var refused = new List<(byte Code, string Reason)>();
        var failures = new List<byte>();
        client.OwnEventRefused += (code, reason) => refused.Add((code, reason));
        client.EventRefused += (code, _) => failures.Add(code);

        client.RaiseEvent(50, "0;2", new RaiseEventOptions());
        Assert.Empty(refused);
        t.Host.Step();

        var (code, reason) = Assert.Single(refused);
        Assert.Equal((byte)50, code);
        Assert.Contains("Not in a room", reason);
        Assert.Equal([(byte)50], failures);
    }
}
