using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>
/// One copy of the game in the test process: a headless device with its own data folder, whose
/// online-services manager talks to the shared server. Restarting keeps the folder, as starting the
/// game again on the same machine would.
/// </summary>
public sealed class OnlineDevice : IDisposable
{
    private readonly string serverUrl;
    private readonly int seed;
    private readonly Action<Device> start;

    /// <param name="start">What the game opens on: the first scene unless told otherwise (a replay, say).</param>
    public OnlineDevice(string name, string serverUrl, string dataDirectory, int seed, Action<Device>? start = null)
    {
        Name = name;
        this.serverUrl = serverUrl;
        this.seed = seed;
        this.start = start ?? (device => device.Scenes.LoadScene(GameScenes.FirstScene));
        DataDirectory = dataDirectory;
        Host = CreateHost();
    }

    public string Name { get; }

    /// <summary>Every line this device logged, across restarts.</summary>
    public List<string> LogLines { get; } = [];
    public string DataDirectory { get; }
    public HeadlessHost Host { get; private set; }
    public Device Device => Host.Device;

    /// <summary>When set, the local player rolls and moves the first movable pawn as soon as it may.</summary>
    public bool AutoPlay { get; set; }

    public GameManager Game => Read(() => GameManager.Instance);

    public PlayFabManager? Manager => Read(() => PlayFabManager.Current);

    public FacebookManager? SocialManager => Read(() => GameManager.Instance.facebookManager as FacebookManager);

    public string? ActiveScene => Device.Scenes.ActiveScene;

    public bool InMenu => ActiveScene == PlayFabManager.MenuScene && Manager is { EnteredMenu: true };

    public GameGUIController? Match => Read(() => Device.Objects.ComponentsOf<GameGUIController>().FirstOrDefault(g => !g.IsDestroyed));

    /// <summary>True while an object of that name is shown.</summary>
    public bool Shows(string name) => Read(() => Device.Objects.Find(name) is { ActiveInHierarchy: true });

    /// <summary>Taps the button of that name, as a player would: it must be shown and pressable.</summary>
    public void Tap(string name) => Do(() =>
    {
        var target = Device.Objects.Find(name) ?? throw new InvalidOperationException($"{Name}: no visible {name} to tap");
        var button = target.GetComponent<Button>() ?? throw new InvalidOperationException($"{Name}: {name} is not a button");
        Assert.True(button.Interactable, $"{Name}: {name} cannot be pressed");
        button.Click();
    });

    /// <summary>Types into the input field of that name, replacing what it held.</summary>
    public void Type(string name, string text) => Do(() =>
    {
        var field = Device.Objects.Find(name)?.GetComponentInChildren<InputField>() ?? throw new InvalidOperationException($"{Name}: no visible input {name}");
        field.Text = "";
        field.Insert(text);
    });

    public T Read<T>(Func<T> read)
    {
        using var _ = Device.Enter();
        return read();
    }

    public void Do(Action action)
    {
        using var _ = Device.Enter();
        action();
    }

    /// <summary>
    /// The board as this device saw it at the start of each turn of the current match (once the last
    /// move had landed, before the turn's own roll), by turn number: the path position of every pawn, seat by seat.
    /// </summary>
    public SortedDictionary<int, string> TurnBoards { get; } = [];

    /// <summary>While set, the device runs no frames: a game sent to the background, or a stalled main loop.</summary>
    public bool Stalled { get; set; }

    /// <summary>When set, runs this device's 1/60 s frames in place of the headless host: a window that also draws them.</summary>
    public Func<bool>? FrameRunner { get; set; }

    /// <summary>Runs one frame and, when auto-playing, takes the local player's turn.</summary>
    public void Step()
    {
        if (Stalled) return;
        if (FrameRunner is { } run) run();
        else Host.Step();
        Do(() =>
        {
            room = PlayFabManager.Current?.Room;
            chat = PlayFabManager.Current?.chatClient;
            RecordTurnBoard();
            FollowStream();
            if (AutoPlay) TakeLocalTurn();
        });
    }

    /// <summary>The path positions of every pawn, seat by seat in the match's seat order.</summary>
    public static string BoardText(LudoGameController rules)
    {
        var board = rules.Board;
        return string.Join(" | ", Enumerable.Range(0, board.SeatCount)
            .Select(seat => string.Join(",", board.PawnsOf(seat).Select(p => p.Position))));
    }

    // Turns after the first start with a hand-over of the referee's stream, and are read when it has
    // settled (below): a busy frame may apply the new turn's roll and move right after it.
    private void RecordTurnBoard()
    {
        if (Device.Scenes.ActiveScene != GameSceneBuilder.SceneName) return;
        var gui = Device.Objects.ComponentsOf<GameGUIController>().FirstOrDefault(g => !g.IsDestroyed);
        if (gui?.Flow is { } flow && gui.Stream.LastApplied == 0) RecordTurnBoard(flow);
    }

    private void RecordTurnBoard(MatchFlow flow)
    {
        if (GameManager.Instance.miniGame is not LudoGameController { MoveInProgress: false } rules) return;
        if (flow.TurnsStarted > 0 && !TurnBoards.ContainsKey(flow.TurnsStarted))
            TurnBoards[flow.TurnsStarted] = $"seat {flow.currentPlayerIndex}: {BoardText(rules)}";
    }

    private readonly List<(long Sequence, string Digest)> settled = [];
    private GameGUIController? followed;

    /// <summary>
    /// The board's position digest each time an event of the referee's stream had settled here, in
    /// order; a match entered part-way adds the position its log was caught up to.
    /// </summary>
    public IReadOnlyList<(long Sequence, string Digest)> SettledDigests()
    {
        lock (settled) return [.. settled];
    }

    private void FollowStream()
    {
        if (Device.Scenes.ActiveScene != GameSceneBuilder.SceneName) return;
        var gui = Device.Objects.ComponentsOf<GameGUIController>().FirstOrDefault(g => !g.IsDestroyed);
        if (gui is null || gui == followed) return;
        followed = gui;
        // A log caught up while the scene was set up settled before anyone could listen.
        if (gui.Stream.LastApplied > 0 && GameManager.Instance.miniGame is LudoGameController { Busy: false } caughtUp)
            lock (settled) settled.Add((gui.Stream.LastApplied, caughtUp.Digest));
        gui.EventSettled += sequence =>
        {
            if (GameManager.Instance.miniGame is LudoGameController rules) lock (settled) settled.Add((sequence, rules.Digest));
            if (gui.Flow is { } flow) RecordTurnBoard(flow);
        };
    }

    private volatile Game.platform.rooms.RoomServiceClient? room;
    private volatile Game.platform.chat.ChatServiceClient? chat;

    /// <summary>
    /// Proves this device's main loop is running while the test runs another device's frame: in life
    /// each copy of the game has its own loop, and one device's long frame must not stall the others.
    /// Called from a timer thread; servicing a client only stamps the time.
    /// </summary>
    public void KeepConnectionsAlive()
    {
        if (Stalled) return;
        room?.Service();
        chat?.Service();
    }

    /// <summary>What a failed wait reports of this device: its screen, its connections and where its match stands.</summary>
    public string Describe() => Read(() =>
    {
        var manager = PlayFabManager.Current;
        var room = manager?.Room;
        string match = Match is { } gui
            ? $"match: events applied {gui.Stream.LastApplied}, received {gui.Stream.HighestReceived}, held {gui.Stream.Waiting}, seat to play {gui.Flow?.currentPlayerIndex}, mine {gui.Flow?.myIndex}, spectating {gui.Spectating}, finish window {gui.Flow?.FinishWindowActive}"
            : "no match";
        return $"scene {ActiveScene}, clock {Device.Clock.Now:0.0}, stalled {Stalled}; room {(room is null ? "none" : $"in room {room.InRoom}, connected {room.IsConnected}")}, reconnecting {manager?.Reconnecting}; {match}";
    });

    /// <summary>Ends this run of the game and starts it again on the same data folder.</summary>
    public void Restart()
    {
        DisposeHost();
        Host = CreateHost();
    }

    public void Dispose() => DisposeHost();

    private HeadlessHost CreateHost()
    {
        var host = new HeadlessHost(new DeviceOptions(Name, DataDirectory, seed, LogToConsole: false));
        host.Device.Log.Logged += (level, line) =>
        {
            lock (LogLines) LogLines.Add($"{level}: {line}");
        };
        using var _ = host.Device.Enter();
        OnlineServices.Instance.ServerUrl = serverUrl;
        OnlineServices.Instance.KeepAliveFloorSeconds = 60;
        GameScenes.Register(host.Device);
        start(host.Device);
        return host;
    }

    private void DisposeHost()
    {
        Do(() =>
        {
            foreach (var root in Device.Objects.Roots.ToArray()) root.Destroy();
        });
        Host.Dispose();
    }

    private static void TakeLocalTurn()
    {
        var gm = GameManager.Instance;
        if (gm.playerObjects is not { } seats || gm.myPlayerIndex >= seats.Count) return;
        var seat = seats[gm.myPlayerIndex];
        if (seat.dice?.GetComponent<GameDiceController>()?.button is { Interactable: true } die && die.Owner.ActiveInHierarchy)
        {
            die.Click();
            return;
        }
        foreach (var pawn in seat.pawns)
        {
            if (pawn?.GetComponent<LudoPawnController>()?.button is { Interactable: true } press && pawn.ActiveInHierarchy)
            {
                press.Click();
                return;
            }
        }
    }
}
