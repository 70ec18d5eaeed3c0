using System.Buffers;
using System.IO.Pipelines;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// The hub's view of what a client sent: every frame is counted the moment the hub is handed it,
/// before SignalR parses it. Past the budget, the hub gets the frames before the one over it and
/// then the end of the stream, as if the client had hung up.
/// </summary>
public sealed class FloodGuardReader(PipeReader inner, HubFrameScanner scanner, Func<bool> takeFrame, Action cutOff) : PipeReader
{
    private ReadOnlySequence<byte> handedOut;
    private long handedOutStart;
    private long scannedTo;
    private long frameStart;
    private long? cutAt;
    private Func<long, bool>? onFrameEnd;

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default) =>
        Inspect(await inner.ReadAsync(cancellationToken));

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out var read))
        {
            result = default;
            return false;
        }
        result = Inspect(read);
        return true;
    }

    private ReadResult Inspect(ReadResult read)
    {
        handedOut = read.Buffer;
        long end = handedOutStart + handedOut.Length;
        if (cutAt is null && end > scannedTo)
        {
            long from = scannedTo;
            scannedTo = end;
            scanner.Scan(handedOut.Slice(from - handedOutStart), from, onFrameEnd ??= FrameEnded);
        }
        if (cutAt is not { } cut) return read;
        handedOut = handedOut.Slice(0, Math.Clamp(cut - handedOutStart, 0, handedOut.Length));
        return new ReadResult(handedOut, isCanceled: false, isCompleted: true);
    }

    private bool FrameEnded(long frameEnd)
    {
        if (takeFrame())
        {
            frameStart = frameEnd;
            return true;
        }
        cutAt = frameStart;
        cutOff();
        return false;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        handedOutStart += handedOut.Slice(handedOut.Start, consumed).Length;
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
}
