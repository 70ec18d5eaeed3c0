using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>
/// Seats whose players lost their connection: each one's panel dims and counts down, on this device's
/// clock, the seconds the room still keeps the seat; it comes back as it was when the player does.
/// </summary>
public sealed class AwaySeatLook : Component
{
    public GameGUIController? Gui;

    // Player id to the clock time at which the room gives the seat up.
    private readonly Dictionary<string, double> awayUntil = new(StringComparer.Ordinal);
    private IRoomClient? room;

    /// <summary>The players away now.</summary>
    public IReadOnlyCollection<string> Away => awayUntil.Keys;

    protected override void Awake()
    {
        if (GameManager.Instance.matchResume is { } resume)
            foreach (var seat in resume.Away) OnPresence(seat);
        room = ActiveRoom.Instance.Client;
        if (room is not null) room.SeatPresenceChanged += OnPresence;
    }

    protected override void OnDestroy()
    {
        if (room is not null) room.SeatPresenceChanged -= OnPresence;
    }

    public void OnPresence(SeatPresence presence)
    {
        if (presence.Away) awayUntil[presence.PlayerId] = Device.Clock.Now + Math.Clamp(presence.SecondsLeft, 0, 3600);
        else awayUntil.Remove(presence.PlayerId);
    }

    // Every frame, so a notice that came before the seats were placed still shows once they are.
    protected override void Update()
    {
        if (Gui is null) return;
        double now = Device.Clock.Now;
        foreach (var seat in Gui.playerObjects)
        {
            var panel = seat.AvatarObject?.GetComponent<PlayerAvatarController>();
            if (panel is null) continue;
            int? left = awayUntil.TryGetValue(seat.id, out double until) ? (int)Math.Ceiling(Math.Max(0, until - now)) : null;
            if (panel.Status.Active || left is null) panel.SetAway(left);
        }
    }
}
