using Dicemarch.Game.match;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

public class MatchStreamTests
{
    private static RoomEvent Numbered(long sequence) => new(50, $"{sequence}", 0, "", sequence);

    [Theory]
    [InlineData(new long[] { 1, 2, 3 }, new long[] { 1, 2, 3 })]
    [InlineData(new long[] { 3, 1, 2 }, new long[] { 1, 2, 3 })]
    [InlineData(new long[] { 2, 2, 1, 1, 3, 2 }, new long[] { 1, 2, 3 })]
    [InlineData(new long[] { 2, 3, 5 }, new long[] { })]
    [InlineData(new long[] { 1, 3, 4 }, new long[] { 1 })]
    [InlineData(new long[] { 0, -4, 1 }, new long[] { 1 })]
    public void EventsComeOutInSequenceOnceEachAndWaitForAGap(long[] offered, long[] handedOut)
    {
        var stream = new MatchStream();
        foreach (long s in offered) stream.Offer(Numbered(s));
        var taken = new List<long>();
        while (stream.TryNext(out var e, out _)) taken.Add(e!.Sequence);
        Assert.Equal(handedOut, taken);
        // Anything at or below the last handed out is dropped from then on.
        Assert.False(stream.Offer(Numbered(stream.LastApplied)));
    }

    [Fact]
    public void ANoticeWaitsForTheEventsReceivedBeforeIt()
    {
        var stream = new MatchStream();
        var order = new List<string>();
        stream.Offer(Numbered(2));
        stream.After(() => order.Add("left"));
        stream.Offer(Numbered(3));
        while (stream.TryNext(out var e, out var notice))
        {
            if (notice is not null) notice();
            else order.Add($"{e!.Sequence}");
        }
        Assert.Empty(order);
        stream.Offer(Numbered(1));
        while (stream.TryNext(out var e, out var notice))
        {
            if (notice is not null) notice();
            else order.Add($"{e!.Sequence}");
        }
        Assert.Equal(["1", "2", "left", "3"], order);
    }

    [Fact]
    public void AFloodOfEventsBeyondAGapIsCapped()
    {
        var flooded = new MatchStream();
        for (long s = 2; s < 2 + MatchStream.MaxWaiting + 10; s++) flooded.Offer(Numbered(s));
        Assert.Equal(MatchStream.MaxWaiting, flooded.Waiting);
    }
}
