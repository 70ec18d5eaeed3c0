using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Match;

/// <summary>
/// Bytes the main thread allocates per frame, as a windowed frame spends them: the frame and its
/// draw list. Between the match's happenings (a room event, posted work, a roll's face, a timed call,
/// the end of a glide) a frame allocates nothing; the happenings themselves still build the rules'
/// answers and the match log's entries, and are held to a bound.
/// </summary>
public class FrameAllocationTests
{
    // About twice today's mean (the rules' answers, the referee's events, the logged room events);
    // before the timers, glides, notices and log were made allocation-free it was several times that.
    private const long BytesPerHappening = 200;

    [Fact]
    public void TheMenuAllocatesNothingPerFrame()
    {
        using var f = new MatchSceneFixture(3);
        var frames = new FrameMeter(f);
        frames.Run(5);

        var (allocating, total, _) = frames.Measure(10, () => false);

        Assert.True(allocating == 0, $"{allocating} menu frames allocated {total} bytes");
    }

    [Fact]
    public void AMatchAllocatesNothingBetweenWhatHappensInIt()
    {
        using var f = new MatchSceneFixture(2);
        var gui = f.StartMatch(4, MyGameMode.Classic, localSeatIsBot: true);
        var frames = new FrameMeter(f);
        long happenings = 0;
        using (f.Device.Enter())
        {
            ActiveRoom.Instance.Client!.EventReceived += _ => happenings++;
            gui.EventApplied += _ => happenings++;
            foreach (var die in f.Device.Objects.ComponentsOf<GameDiceController>()) die.ValueShown += _ => happenings++;
        }
        var scheduler = f.Device.Scheduler;
        // Posted work counts too: an answer of the backend (the guest's profile) lands whenever its thread is done.
        long Happenings() => happenings + scheduler.CallsRun + scheduler.TweensFinished + f.Device.PostedRun;
        // Long enough for every kind of turn to have been played once and the log's lists sized.
        frames.Run(20);

        long before = Happenings();
        var (allocating, total, quiet) = frames.Measure(90, () => gui.FinishWindowActive, Happenings);
        long happened = Happenings() - before;

        Assert.True(happened > 100, $"only {happened} things happened in the measured part of the match");
        Assert.True(quiet > 2000, $"only {quiet} frames had nothing happen in them");
        Assert.True(allocating == 0, $"{allocating} frames allocated with nothing happening in them");
        Assert.True(total <= happened * BytesPerHappening, $"{total} bytes for {happened} happenings");
    }

    /// <summary>Runs 1/60 s frames with the draw list built after each, as the window does.</summary>
    private sealed class FrameMeter(MatchSceneFixture f)
    {
        private readonly RenderListBuilder drawList = new();

        public void Run(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++) Frame();
        }

        /// <summary>
        /// Frames in which <paramref name="happened"/> did not move that allocated, the bytes of all
        /// frames, and the frames in which nothing happened.
        /// </summary>
        /// <remarks>
        /// A frame during which a collection ran or paused the threads is left out: the collection
        /// retires the thread's allocation buffer, and the count then takes in its unused rest (up
        /// to a few KB) as if allocated. Tests running beside this one collect often.
        /// </remarks>
        public (int Allocating, long Total, int Quiet) Measure(double seconds, Func<bool> stop, Func<long>? happened = null)
        {
            int allocating = 0, quiet = 0;
            long total = 0;
            for (int i = 0; i < seconds * 60 && !stop(); i++)
            {
                long mark = happened?.Invoke() ?? 0;
                int collections = GC.CollectionCount(0);
                var paused = GC.GetTotalPauseDuration();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A background collection counts itself only when it ends, but pauses the threads at its start.
                if (GC.CollectionCount(0) != collections || GC.GetTotalPauseDuration() != paused) continue;
                total += bytes;
                if ((happened?.Invoke() ?? 0) != mark) continue;
                quiet++;
                if (bytes > 0) allocating++;
            }
            return (allocating, total, quiet);
        }

        private void Frame()
        {
            f.Host.Step();
            using (f.Device.Enter()) drawList.Build(f.Device);
        }
    }
}
