using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

/// <summary>
/// How many watch the match: an eye with the count, hidden while nobody watches. On a watching
/// device, the label that says so.
/// </summary>
public sealed class WatcherBadge : Component
{
    public SceneObject? Badge;
    public Text? Count;
    public SceneObject? WatchingLabel;

    private IRoomClient? room;

    public int Spectators { get; private set; }

    /// <summary>True when this device watches the match rather than playing a seat.</summary>
    public bool Watching { get; private set; }

    protected override void Awake()
    {
        var resume = GameManager.Instance.matchResume;
        Watching = resume?.Spectating ?? false;
        Spectators = resume?.Spectators ?? 0;
        room = ActiveRoom.Instance.Client;
        if (room is not null) room.SpectatorsChanged += Show;
    }

    protected override void Start()
    {
        Badge?.SetActive(false);
        WatchingLabel?.SetActive(Watching);
        int atStart = Spectators;
        Spectators = 0;
        Show(atStart);
    }

    protected override void OnDestroy()
    {
        if (room is not null) room.SpectatorsChanged -= Show;
    }

    public void Show(int count)
    {
        count = Math.Max(0, count);
        bool was = Spectators > 0 && Badge is { ActiveSelf: true };
        Spectators = count;
        if (Count is not null) Count.Content = menu.CoinText.Amount(count);
        if (Badge is null) return;
        if (count == 0)
        {
            Badge.SetActive(false);
            return;
        }
        if (was) return;
        Badge.SetActive(true);
        Device.Scheduler.Tween(this, 0f, 1f, 0.3f, t => Badge.Scale = new Vector2(Easing.Apply(Ease.OutBack, t)));
    }
}
