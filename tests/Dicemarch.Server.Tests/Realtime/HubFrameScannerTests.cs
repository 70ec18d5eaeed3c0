/*
 * Tests that HubFrameScanner reports where each frame of a hub stream ends, for both JSON and
 * MessagePack. A stream opens with a JSON handshake record that names the protocol; the frames
 * after it end with a separator byte or start with a length. The same stream is fed in pieces of
 * several sizes, so the scanner has to carry its state from one call to the next.
 */
using System.Buffers;
using System.Text;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class HubFrameScannerTests
{
    private static byte[] Record(string json) => Encoding.UTF8.GetBytes(json + "\u001e");

    // A MessagePack frame: a varint length, then that many bytes.
    private static byte[] Prefixed(int length)
    {
        var bytes = new List<byte>();
        // Writes seven bits at a time, lowest first, with the high bit set while more follow: 127
        // is the single byte 7F, 128 becomes 80 01.
        for (uint left = (uint)length; ; left >>= 7)
        {
            bytes.Add((byte)(left < 0x80 ? left : (left & 0x7F) | 0x80));
            if (left < 0x80) break;
        }
        // The payload consists of the JSON separator byte, so a scanner that looked for separators
        // here would report false ends.
        bytes.AddRange(Enumerable.Repeat((byte)0x1E, length));
        return [.. bytes];
    }

    /// <summary>
    /// Covers the edges: a record holding only its separator, a frame of length zero, and lengths
    /// on both sides of the step from one to two length bytes.
    /// </summary>
    public static TheoryData<string, byte[][]> Streams => new()
    {
        { "json", [Record("{\"protocol\":\"json\",\"version\":1}"), Record("{\"type\":6}"), Record("{\"type\":1,\"target\":\"x\",\"arguments\":[]}"), Record("")] },
        { "messagepack", [Record("{\"protocol\":\"messagepack\",\"version\":1}"), Prefixed(0), Prefixed(5), Prefixed(127), Prefixed(128), Prefixed(20_000)] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Frame_ends_are_found_however_the_bytes_are_split(string protocol, byte[][] frames)
    {
        byte[] stream = [.. frames.SelectMany(f => f)];
        // Running totals of the frame lengths: each end is the offset just past that frame,
        // counted from the start of the stream.
        long[] expected = [.. frames.Select((_, i) => (long)frames.Take(i + 1).Sum(f => f.Length))];
        foreach (int piece in (int[])[1, 2, 3, 7, 64, stream.Length])
        {
            var scanner = new HubFrameScanner();
            var ends = new List<long>();
            // Passing the piece's offset makes the reported ends absolute, so they compare
            // directly with the totals whatever the piece size.
            for (int at = 0; at < stream.Length; at += piece)
                Assert.True(scanner.Scan(new ReadOnlySequence<byte>(stream, at, Math.Min(piece, stream.Length - at)), at, end => { ends.Add(end); return true; }));
            Assert.True(expected.SequenceEqual(ends), $"{protocol} in pieces of {piece}: {string.Join(",", ends)}");
        }
    }

    [Fact]
    public void Scanning_stops_at_the_frame_the_caller_refuses()
    {
        byte[] stream = [.. Record("{\"protocol\":\"json\",\"version\":1}"), .. Record("{\"type\":6}"), .. Record("{\"type\":6}")];
        var ends = new List<long>();
        // The callback refuses the second end, so Scan returns false and the third frame is never
        // reported.
        Assert.False(new HubFrameScanner().Scan(new ReadOnlySequence<byte>(stream), 0, end => { ends.Add(end); return ends.Count < 2; }));
        Assert.Equal(2, ends.Count);
    }
}
