using System.Buffers;
using System.Text;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Finds where each hub frame a client sends ends, whatever the frame says: the handshake and JSON
/// records end with 0x1E, MessagePack frames carry a varint length. Fed the bytes of one
/// connection in order, a piece at a time; it keeps its place between pieces.
/// </summary>
public sealed class HubFrameScanner
{
    private const byte RecordSeparator = 0x1E;
    private const int MaxHandshakeBytes = 4096;

    private readonly List<byte> handshake = [];
    private bool handshakeDone;
    private bool messagePack;
    // MessagePack state: the length prefix being read, then the payload bytes still to skip.
    private long length;
    private int lengthShift;
    private long payloadLeft = -1;

    /// <summary>
    /// Scans <paramref name="bytes"/>, which start at stream offset <paramref name="offset"/>, and
    /// calls <paramref name="frameEnded"/> with the offset just past each frame that ends in them.
    /// Stops early, and answers false, as soon as <paramref name="frameEnded"/> does.
    /// </summary>
    public bool Scan(ReadOnlySequence<byte> bytes, long offset, Func<long, bool> frameEnded)
    {
        foreach (var segment in bytes)
        {
            if (!ScanSpan(segment.Span, offset, frameEnded)) return false;
            offset += segment.Length;
        }
        return true;
    }

    private bool ScanSpan(ReadOnlySpan<byte> span, long offset, Func<long, bool> frameEnded)
    {
        int at = 0;
        while (at < span.Length)
        {
            if (!handshakeDone || !messagePack)
            {
                int end = span[at..].IndexOf(RecordSeparator);
                if (!handshakeDone) Remember(end < 0 ? span[at..] : span.Slice(at, end));
                if (end < 0) return true;
                at += end + 1;
                if (!handshakeDone) EndHandshake();
                if (!frameEnded(offset + at)) return false;
                continue;
            }
            if (payloadLeft < 0)
            {
                byte b = span[at++];
                length |= (long)(b & 0x7F) << lengthShift;
                lengthShift += 7;
                // More than five length bytes is no frame SignalR would read; the hub closes it.
                if ((b & 0x80) != 0 && lengthShift < 35) continue;
                payloadLeft = length;
                (length, lengthShift) = (0, 0);
            }
            long skip = Math.Min(payloadLeft, span.Length - at);
            at += (int)skip;
            payloadLeft -= skip;
            if (payloadLeft > 0) return true;
            payloadLeft = -1;
            if (!frameEnded(offset + at)) return false;
        }
        return true;
    }

    private void Remember(ReadOnlySpan<byte> part)
    {
        int room = MaxHandshakeBytes - handshake.Count;
        if (room > 0) handshake.AddRange(part[..Math.Min(room, part.Length)]);
    }

    private void EndHandshake()
    {
        handshakeDone = true;
        // {"protocol":"messagepack","version":1}; a handshake that is not one fails in the hub anyway.
        string text = Encoding.UTF8.GetString([.. handshake]);
        messagePack = text.Contains("\"messagepack\"", StringComparison.OrdinalIgnoreCase);
        handshake.Clear();
    }
}
