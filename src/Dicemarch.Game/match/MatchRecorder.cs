using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>
/// Keeps the <see cref="MatchLog"/> of the refereed match in the scene, from the room's own notices
/// (and, entering part-way, from the log the device was given), and tells the finish window when it ends.
/// </summary>
public sealed class MatchRecorder : Component
{
    private IRoomClient? room;
    private double startedAt;

    public MatchLog Log { get; } = new();

    /// <summary>The match ended: its seed is revealed and its payouts known.</summary>
    public event Action<MatchEnd>? Ended;

    protected override void Awake()
    {
        // Read before the scene's set-up takes it: the events before now have no recorded time.
        if (GameManager.Instance.matchResume is { } resume)
        {
            Log.Started(resume.Start);
            foreach (var e in resume.Log) Log.Add(e, TimeSpan.Zero);
        }
        // Online, the referee's start may have come while the scene was still loading.
        else if (ActiveRoom.Instance.Match is { } start) Log.Started(start);
        startedAt = Device.Clock.Now;
        room = ActiveRoom.Instance.Client;
        if (room is null) return;
        room.MatchStarted += OnStarted;
        room.EventReceived += OnEvent;
        room.MatchEnded += OnEnded;
    }

    protected override void OnDestroy()
    {
        if (room is null) return;
        room.MatchStarted -= OnStarted;
        room.EventReceived -= OnEvent;
        room.MatchEnded -= OnEnded;
    }

    private void OnStarted(MatchStart start)
    {
        if (Log.Start?.MatchId != start.MatchId) startedAt = Device.Clock.Now;
        Log.Started(start);
    }

    private void OnEvent(RoomEvent e) => Log.Add(e, TimeSpan.FromSeconds(Device.Clock.Now - startedAt));

    /// <summary>The end the room announced before the scene was up to hear it, unless it was heard since.</summary>
    public void EndedBeforeTheScene(MatchEnd end)
    {
        if (Log.End is null) OnEnded(end);
    }

    private void OnEnded(MatchEnd end)
    {
        Log.Ended(end);
        if (Log.End is not null) Ended?.Invoke(end);
    }
}
