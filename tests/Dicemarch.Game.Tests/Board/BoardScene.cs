using Dicemarch.Rules.Tests;
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.Tests.Board;

/// <summary>
/// A headless device with the smallest match a board needs: a board object with the pawns of two
/// seats (the local player "ANN" at screen position 0, a bot at position 2), their dice with the roll
/// animation, the board-rules controller, and stand-ins for the match scene and the room. The test
/// plays the referee: it hands the board the room's rolls and moves itself.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    public const float BoardSide = 640f;

    public BoardScene(MyGameMode mode = MyGameMode.Classic, int[]? botValues = null, float[]? botDelays = null,
        MyGameType type = MyGameType.TwoPlayer, string opponentId = "_BOT1")
    {
        Host = new HeadlessHost(new DeviceOptions("board", folder, 3, LogToConsole: false));
        using var _ = Device.Enter();
        var game = GameManager.Instance;
        game.mode = mode;
        game.type = type;
        game.needToKillOpponentToEnterHome = mode != MyGameMode.Classic;
        game.botDiceValues = [.. botValues ?? [1, 2, 3, 4, 5, 6]];
        game.botDelays = [.. botDelays ?? [2f, 2f, 2f, 2f, 2f, 2f]];
        game.myPlayerIndex = 0;
        Seats = [new PlayerObject("Ann", "ANN", null, Device.Random), new PlayerObject("Guest123456", opponentId, null, Device.Random)];
        game.playerObjects = Seats;

        Match = Device.CreateObject("GameGui").AddComponent<MatchStandIn>();
        var board = Device.CreateObject("Board");
        board.Size = new Vector2(BoardSide);
        Controller = Device.CreateObject(LudoGameController.ObjectName).AddComponent<LudoGameController>();
        Controller.GameGui = Match.Owner;
        Controller.gameBoard = board;
        Controller.Room = Room;

        int[] screenPositions = [0, 2];
        for (int seat = 0; seat < 2; seat++)
        {
            int position = screenPositions[seat];
            var pawns = Enumerable.Range(0, 4).Select(i => MakePawn(board, position, i, seat)).ToArray();
            Seats[seat].pawns = pawns.Select(p => (SceneObject?)p.Owner).ToArray();
            Seats[seat].dice = MakeDie(position, isMine: seat == 0).Owner;
            Seats[seat].homeLockObjects = Device.CreateObject($"Lock{position}");
            Controller.dice[position] = Seats[seat].dice;
            var set = pawns.Select(p => (SceneObject?)p.Owner).ToArray();
            if (position == 0) Controller.Pawns1 = set; else Controller.Pawns3 = set;
        }
        SetTurn(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Device Device => Host.Device;
    public List<PlayerObject> Seats { get; }
    public MatchStandIn Match { get; }
    public LudoGameController Controller { get; }
    /// <summary>
    /// The initializer runs before the constructor's body, which hands this room to the controller.
    /// </summary>
    public RoomStandIn Room { get; } = new();
    public double Now => Device.Clock.Now;

    /// <summary>
    /// Takes the seat, not the screen position. The ! marks do no check, so a missing pawn or
    /// component ends in a null reference.
    /// </summary>
    public LudoPawnController Pawn(int seat, int index) => Seats[seat].pawns[index]!.GetComponent<LudoPawnController>()!;

    public GameDiceController Die(int seat) => Seats[seat].dice!.GetComponent<GameDiceController>()!;

    public void SetTurn(int seat)
    {
        // The match's index and the GameManager's player are set together, because a board that
        // saw two different current players would be in an impossible state.
        using var _ = Device.Enter();
        Match.Current = seat;
        GameManager.Instance.currentPlayer = Seats[seat];
    }

    /// <summary>Index on <paramref name="seat"/>'s path of track square <paramref name="trackIndex"/>.</summary>
    public int OnTrack(int seat, int trackIndex)
    {
        using var _ = Device.Enter();
        return Positions.OnTrack(Controller.Board, seat, trackIndex);
    }

    /// <summary>Puts a pawn on a square of its path (rules and widget) without playing a move.</summary>
    public void Place(int seat, int index, int position)
    {
        using var _ = Device.Enter();
        var pawn = Pawn(seat, index);
        // The rules come first, since the widget's position is read from the square they assign. A
        // negative position means the base, where the pawn's own starting point is used instead of
        // a square.
        Controller.Board.Place(pawn.State, position);
        pawn.UpdatePosition(position < 0 ? pawn.initPosition : Controller.SquarePosition(pawn.State.Square!));
    }

    public void Do(Action action)
    {
        // The context is left again even when the action throws, for example on a failed
        // assertion.
        using var _ = Device.Enter();
        action();
    }

    public void Dispose()
    {
        Host.Dispose();
        Dicemarch.Game.Tests.Match.TestDevice.RemoveFolder(folder);
    }

    private readonly string folder = Dicemarch.Game.Tests.Match.TestDevice.FreshFolder();

    private LudoPawnController MakePawn(SceneObject board, int position, int index, int seat)
    {
        var pawn = board.CreateChild($"Pawn{position}.{index}");
        pawn.Anchor = Vector2.Zero;
        pawn.Size = new Vector2(36);
        var spot = BoardGeometry.BaseSpots(position)[index];
        var controller = pawn.AddComponent<LudoPawnController>();
        // One cell is 640 / 16 = 40, and a spot's column and row are shifted by one cell: a spot
        // at 1, 1 lies at 80, 80.
        pawn.Position = new Vector2(spot.Col + 1, spot.Row + 1) * (BoardSide / 16f);
        pawn.AddComponent<Button>();
        controller.index = index;
        controller.pawnTop = pawn.CreateChild("Top");
        controller.pawnTopMultiple = pawn.CreateChild("Joint");
        controller.highlight = pawn.CreateChild("Highlight");
        controller.setPlayerIndex(seat);
        return controller;
    }

    private GameDiceController MakeDie(int position, bool isMine)
    {
        var die = Device.CreateObject($"Dice{position}");
        var controller = die.AddComponent<GameDiceController>();
        die.AddComponent<Button>();
        controller.isMyDice = isMine;
        controller.LudoController = Controller.Owner;
        // The picture for value v sits at index v - 1.
        controller.diceValueSprites = Enumerable.Range(1, 6).Select(v => new Picture(4, 4, $"face{v}")).ToArray<Picture?>();
        controller.diceValueObject = die.CreateChild("Face");
        controller.diceValueObject.AddComponent<Image>();
        controller.arrowObject = die.CreateChild("Arrow");
        controller.notInteractable = die.CreateChild("Shade");
        var anim = die.CreateChild("Roll");
        var image = anim.AddComponent<Image>();
        // Registered under the name in RollAnimation. Two blank frames are enough here, because
        // tests look at the value and its timing and not at the picture.
        anim.AddComponent<WidgetAnimation>().AddState(GameDiceController.RollAnimation,
            DiceController2.RollClip(image, [new Picture(4, 4), new Picture(4, 4)], Device.Random));
        anim.AddComponent<DiceController2>().mainDice = controller;
        // Hidden until a roll shows it, so no roll is running when a test begins.
        anim.SetActive(false);
        controller.diceAnim = anim;
        return controller;
    }
}

/// <summary>The match scene as the board sees it; it records what the board asked of it.</summary>
internal sealed class MatchStandIn : Component, IMatchController
{
    public int Current { get; set; }
    public int TurnsStarted { get; set; }
    public IReadOnlyList<int> FinishedSeats { get; set; } = [];
    /// <summary>
    /// Kept in call order with the clock's time, so tests can check both how often and when
    /// something was asked.
    /// </summary>
    public List<(string Call, double At)> Calls { get; } = [];

    public int Count(string call) => Calls.Count(c => c.Call == call);

    /// <summary>
    /// Not recorded, as it is a question and not a request, and it returns whatever SetTurn stored.
    /// </summary>
    public int GetCurrentPlayerIndex() => Current;
    public void SendFinishTurn() => Record(nameof(SendFinishTurn));
    public void PauseTimers() => Record(nameof(PauseTimers));
    public void restartTimer() => Record(nameof(restartTimer));
    public void FinishedGame() => Record(nameof(FinishedGame));
    public void PlayMyTurnSound() => Record(nameof(PlayMyTurnSound));

    private void Record(string call) => Calls.Add((call, Device.Clock.Now));
}

/// <summary>A room that records what is raised and delivers what a test hands it.</summary>
internal sealed class RoomStandIn : IRoomClient
{
    public List<(byte Code, object? Content)> Raised { get; } = [];

    public string LocalNickName => "ANN";
    public int LocalActorNumber => 1;
    public bool InRoom => true;
    public bool IsMasterClient => true;
    public IReadOnlyList<RoomMember> Members => [new(1, "ANN", "ANN"), new(2, "BEA", "BEA")];

    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? MemberLeft { add { } remove { } }
    public event Action<RoomMember>? MemberEntered { add { } remove { } }
    public event Action<Protocol.Rooms.MatchStart>? MatchStarted { add { } remove { } }
    public event Action<Protocol.Rooms.MatchEnd>? MatchEnded { add { } remove { } }
    public event Action<Protocol.Rooms.SeatPresence>? SeatPresenceChanged { add { } remove { } }
    public event Action<int>? SpectatorsChanged { add { } remove { } }
    public event Action<byte, string>? OwnEventRefused { add { } remove { } }

    /// <summary>
    /// Keeps the code and the content but not the options, and sends nothing back, so a raised
    /// event reaches the board again only if a test delivers it.
    /// </summary>
    public void RaiseEvent(byte code, object? content, RaiseEventOptions options) => Raised.Add((code, content));

    /// <summary>
    /// Calls the subscribers directly, before it returns, which is why tests use it inside Do.
    /// Actor 1 is named ANN and every other number BEA, and without a subscriber nothing happens.
    /// </summary>
    public void Deliver(byte code, string content, int senderActor) =>
        EventReceived?.Invoke(new RoomEvent(code, content, senderActor, senderActor == 1 ? "ANN" : "BEA"));
}
