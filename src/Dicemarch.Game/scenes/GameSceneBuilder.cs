using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The match scene: the board as a 640 x 640 square in the middle, the four corner panels around it
/// in board order (position 0 bottom left), four pawns per corner, the square markers at the cell
/// centres, home locks, prize badges, the leave button and the windows over the match.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";
    public const float BoardSide = 640;
    /// <summary>Board units per cell: the picture is 16 cells wide (15 and a half-cell frame each side).</summary>
    public const float Cell = BoardSide / BoardArt.SizeInCells;
    public static readonly Vector2 BoardCentre = new(640, 360);
    private const float PawnSize = PawnArt.CellsWide * Cell;

    /// <summary>The centre of a board cell in board units (from the board's top left corner).</summary>
    public static Vector2 CellCentre(float col, float row) => new((col + 1) * Cell, (row + 1) * Cell);

    public static void Build(Device device)
    {
        var art = ArtLibrary.Current;
        var background = Layer(null, "Background");
        background.AddComponent<Image>().Picture = art.Picture(ArtNames.Background);

        var guiObject = device.CreateObject("GameGUI");
        var gui = guiObject.AddComponent<GameGUIController>();
        gui.myTurnSource = Sound(guiObject, "MyTurnSound", SoundNames.YourTurn);
        gui.oppoTurnSource = Sound(guiObject, "OpponentTurnSound", SoundNames.OpponentTurn);
        gui.WinSound = Sound(guiObject, "WinSound", SoundNames.Win);

        Picture(null, "BoardShadow", UiArt.Panel((int)BoardSide - 24, (int)BoardSide - 24, 30, Color.Black.WithAlpha(0.35f)),
            BoardCentre + new Vector2(0, 6), new Vector2(BoardSide));
        var board = Picture(null, "LudoBoard", art.Picture(ArtNames.Board), BoardCentre, new Vector2(BoardSide));
        gui.ludoBoard = board.Owner;

        // Squares, locks and pawns live in screen space: only the picture turns for the seats' colours.
        var space = Node(null, "BoardSpace", BoardCentre, new Vector2(BoardSide));
        BuildSquares(space);
        for (int u = 0; u < GameGUIController.Positions; u++) BuildHomeLock(space, gui, u);
        var boardMarks = Node(space, "BoardMarks", new Vector2(BoardSide / 2), new Vector2(BoardSide));
        var pawns = Node(space, "Pawns", new Vector2(BoardSide / 2), new Vector2(BoardSide));
        var arrows = Node(space, "MoveArrows", new Vector2(BoardSide / 2), new Vector2(BoardSide));
        for (int u = 0; u < GameGUIController.Positions; u++) BuildPawns(pawns, arrows, gui, u);

        var hud = Layer(null, "Hud");
        // In a match, Escape with no window open asks whether to leave the match.
        hud.AddComponent<BackKey>().WithNoWindow = gui.AskToLeave;
        var rules = device.CreateObject(LudoGameController.ObjectName).AddComponent<LudoGameController>();
        for (int u = 0; u < GameGUIController.Positions; u++)
        {
            SeatPanelBuilder.Build(hud, gui, u);
            AttachDie(gui, rules, u);
            foreach (var pawn in gui.PlayersPawns[u]!) pawn!.GetComponent<LudoPawnController>()!.dice = gui.PlayersDices[u];
        }
        rules.GameGui = guiObject;
        rules.dice = [.. gui.PlayersDices];
        (rules.Pawns1, rules.Pawns2, rules.Pawns3, rules.Pawns4) = (gui.PlayersPawns[0]!, gui.PlayersPawns[1]!, gui.PlayersPawns[2]!, gui.PlayersPawns[3]!);
        rules.gameBoard = pawns;
        rules.gameBoardScaler = space;
        BuildPrizes(hud, gui);
        RoundButton(hud, "LeaveButton", Icon.Leave, new Vector2(1240, 360), gui.AskToLeave);
        // Under the TIP button and panel, which must stay on top when they come up.
        VideoTilesBuilder.Build(Layer(hud, "VideoTiles"));
        MatchDialogsBuilder.BuildTip(hud, gui);
        var recorder = RefereedMatchBuilder.Build(hud, gui);
        // The dice check opens over the finish window, so it is built after it.
        var finish = MatchDialogsBuilder.BuildFinishWindow(gui, recorder);
        finish.DiceWindow = RefereedMatchBuilder.BuildDiceCheckWindow();
        MatchDialogsBuilder.BuildLeaveConfirmation(gui);
        ChatWindowBuilder.Build(hud, gui);
        PlayerCardBuilder.Build(gui);

        var marks = boardMarks.AddComponent<PawnMarks>();
        marks.Gui = gui;
        marks.BoardLayer = boardMarks;
        var look = guiObject.AddComponent<MovablePawnsLook>();
        look.Gui = gui;
        var keys = guiObject.AddComponent<KeyboardPlay>();
        keys.Gui = gui;
        keys.Look = look;
        keys.ChatButton = hud.FindChild("ChatButton")?.GetComponent<Button>();
    }

    /// <summary>
    /// Creates one path object per cell, in track order, followed by each corner's home column and
    /// home. Positions come from CellCentre: with a cell of 40, column 0 is centred at 40, not 20,
    /// because the half-cell frame takes the first 20.
    /// </summary>
    private static void BuildSquares(SceneObject space)
    {
        var squares = Node(space, "Squares", new Vector2(BoardSide / 2), new Vector2(BoardSide));
        for (int i = 0; i < BoardGeometry.TrackLength; i++)
        {
            var cell = BoardGeometry.Track[i];
            Node(squares, $"Square{i}", CellCentre(cell.Col, cell.Row), new Vector2(Cell)).AddComponent<LudoPathObjectController>();
        }
        for (int corner = 0; corner < 4; corner++)
        {
            var column = BoardGeometry.HomeColumn(corner);
            for (int k = 0; k < column.Count; k++)
                Node(squares, $"HomeColumn{corner}_{k}", CellCentre(column[k].Col, column[k].Row), new Vector2(Cell)).AddComponent<LudoPathObjectController>();
            // The four homes share one cell at the centre, yet each corner has its own object
            // there, completing that corner's path.
            Node(squares, $"Home{corner}", CellCentre(BoardGeometry.Home.Col, BoardGeometry.Home.Row), new Vector2(Cell)).AddComponent<LudoPathObjectController>();
        }
    }

    private static void BuildHomeLock(SceneObject space, GameGUIController gui, int u)
    {
        // The lock covers the first cell of the seat's home column, the step where its pawns leave
        // the shared track. It starts hidden.
        var entry = BoardGeometry.HomeColumn(u)[0];
        var mark = Picture(space, $"HomeLock{u}", ArtLibrary.Current.Picture(ArtNames.HomeLock), CellCentre(entry.Col, entry.Row), new Vector2(Cell * 0.95f));
        mark.Owner.SetActive(false);
        gui.HomeLockObjects[u] = mark.Owner;
    }

    /// <summary>
    /// Creates one seat's pawns on their base spots. The three arrays are allocated first and
    /// filled at the same index k, so the pawn object, its single picture and its joint picture
    /// always correspond.
    /// </summary>
    private static void BuildPawns(SceneObject layer, SceneObject arrows, GameGUIController gui, int u)
    {
        var art = ArtLibrary.Current;
        var spots = BoardGeometry.BaseSpots(u);
        gui.PlayersPawns[u] = new SceneObject?[BoardState.PawnsPerSeat];
        gui.playersPawnsColors[u] = new Image?[BoardState.PawnsPerSeat];
        gui.playersPawnsMultiple[u] = new Image?[BoardState.PawnsPerSeat];
        for (int k = 0; k < BoardState.PawnsPerSeat; k++)
        {
            var pawn = Node(layer, $"Pawn{u}_{k}", CellCentre(spots[k].Col, spots[k].Row), new Vector2(PawnSize));
            // Created before the pawn's picture so that it lies behind it; at 1.15 times the
            // pawn's size only its rim stands out.
            var highlight = Picture(pawn, "Highlight", art.Picture(ArtNames.PawnHighlight), new Vector2(PawnSize / 2), new Vector2(PawnSize * 1.15f), ArtPalette.Gold);
            highlight.Owner.SetActive(false);

            var single = Picture(pawn, "Top", art.Picture(ArtNames.Pawn), new Vector2(PawnSize / 2), new Vector2(PawnSize));
            Picture(single.Owner, "Gloss", art.Picture(ArtNames.PawnGloss), new Vector2(PawnSize / 2), new Vector2(PawnSize));
            // An alternative to the single look, at the same place and size, and hidden at the
            // start. Each look has its gloss as a child, so switching the look on or off takes the
            // gloss along.
            var joint = Picture(pawn, "TopJoint", art.Picture(ArtNames.Joint), new Vector2(PawnSize / 2), new Vector2(PawnSize));
            Picture(joint.Owner, "Gloss", art.Picture(ArtNames.JointGloss), new Vector2(PawnSize / 2), new Vector2(PawnSize));
            joint.Owner.SetActive(false);

            // Uses the highlight's picture, but at 1.45 times the pawn's size instead of 1.15, so
            // the keyboard's choice can be told apart from a pawn that is merely highlighted.
            var selection = Picture(pawn, "KeySelection", art.Picture(ArtNames.PawnHighlight), new Vector2(PawnSize / 2), new Vector2(PawnSize * 1.45f), Color.White);
            selection.Owner.SetActive(false);
            // The arrow lives in a layer over every pawn, so a pawn in the row above never hides it;
            // the number on the pawn is the key that picks it.
            var arrow = Picture(arrows, $"MoveArrow{u}_{k}", art.Picture(ArtNames.DiceArrow), pawn.Position, new Vector2(PawnSize * 0.5f, PawnSize * 0.61f));
            arrow.Owner.SetActive(false);
            var key = Label(pawn, "Key", "", new Vector2(PawnSize / 2, PawnSize / 2 - 1), new Vector2(PawnSize * 0.6f, PawnSize * 0.6f), 17, Color.White, bold: true);
            key.Shadow = true;

            // The press lives on a clear child: a button fades its own object while it cannot be pressed.
            var button = Node(pawn, "Hit", new Vector2(PawnSize / 2), new Vector2(PawnSize)).AddComponent<Image>().Owner.AddComponent<Button>();
            button.Owner.GetComponent<Image>()!.Color = Color.Clear;
            button.Animated = false;
            // Pawns start out unpressable and must be enabled when they may move. They are also
            // left out of the Tab order; their number keys choose them instead.
            button.Interactable = false;
            button.TabStop = false;
            var controller = pawn.AddComponent<LudoPawnController>();
            controller.index = k;
            controller.pawnTop = single.Owner;
            controller.pawnTopMultiple = joint.Owner;
            controller.highlight = highlight.Owner;
            controller.moveArrow = arrow.Owner;
            controller.moveKey = key;
            controller.keySelection = selection.Owner;
            controller.button = button;
            controller.sound = [Sound(pawn, "Step", SoundNames.PawnStep)];
            controller.killedPawnSound = Sound(pawn, "Captured", SoundNames.Capture);
            controller.inHomeSound = Sound(pawn, "Home", SoundNames.PawnHome);
            gui.PlayersPawns[u]![k] = pawn;
            gui.playersPawnsColors[u]![k] = single;
            gui.playersPawnsMultiple[u]![k] = joint;
        }
    }

    /// <summary>
    /// Turns a seat's die into a working one. The seat panel must already have given it children
    /// named Roll and Hit, without which this throws, and Face, Arrow and Shade, which would be
    /// stored as null if missing.
    /// </summary>
    private static void AttachDie(GameGUIController gui, LudoGameController rules, int u)
    {
        var art = ArtLibrary.Current;
        var die = gui.PlayersDices[u]!;
        var roll = die.FindChild("Roll")!;
        var animation = roll.AddComponent<WidgetAnimation>();
        // The tumbling clip is made per die from the device's random source and registered under
        // the name in GameDiceController, which is how it can be played later.
        animation.AddState(GameDiceController.RollAnimation, DiceController2.RollClip(roll.GetComponent<Image>()!, art.DiceTumble, die.Device.Random));
        var controller = die.AddComponent<GameDiceController>();
        roll.AddComponent<DiceController2>().mainDice = controller;
        controller.diceValueSprites = [.. art.DiceFaces];
        controller.diceValueObject = die.FindChild("Face");
        controller.diceAnim = roll;
        controller.arrowObject = die.FindChild("Arrow");
        controller.notInteractable = die.FindChild("Shade");
        controller.button = die.FindChild("Hit")!.GetComponent<Button>();
        // Seat 0, bottom left, is the local player's, so only its die is marked as the player's
        // own.
        controller.isMyDice = u == 0;
        controller.LudoController = rules.Owner;
        controller.controller = rules;
        controller.rollSound = die.GetComponent<SoundSource>();
    }

    private static void BuildPrizes(SceneObject hud, GameGUIController gui)
    {
        // Between the left corners' chat bubbles, so a bubble never covers a prize.
        gui.firstPrizeObject = PrizeBadge(hud, "FirstPrize", 1, new Vector2(165, 318), out var first);
        gui.SecondPrizeObject = PrizeBadge(hud, "SecondPrize", 2, new Vector2(165, 388), out var second);
        gui.firstPrizeText = first;
        gui.secondPrizeText = second;
    }

    /// <summary>
    /// Place counts from 1 while the badge pictures count from 0, hence place - 1. The amount's
    /// text comes back through the out parameter so that the caller can hand it to the gui.
    /// </summary>
    private static SceneObject PrizeBadge(SceneObject hud, string name, int place, Vector2 centre, out Text amount)
    {
        var art = ArtLibrary.Current;
        var badge = Panel(hud, name, centre, new Vector2(230, 62), 31);
        Picture(badge, "Place", art.PlaceBadges[place - 1], new Vector2(32, 31), new Vector2(46, 46));
        Picture(badge, "Coin", art.Picture(ArtNames.Coin), new Vector2(84, 31), new Vector2(34, 34));
        amount = Label(badge, "Amount", "0", new Vector2(160, 31), new Vector2(120, 36), 26, ArtPalette.Gold, bold: true, align: TextAlign.Left);
        return badge;
    }

    /// <summary>
    /// Each sound gets a child object of its own, so one owner can carry several sources, as a pawn
    /// does for step, capture and home. The clip is assigned but not played.
    /// </summary>
    private static SoundSource Sound(SceneObject owner, string name, string sound)
    {
        var source = owner.CreateChild(name).AddComponent<SoundSource>();
        source.Clip = ArtLibrary.Current.Sound(sound);
        return source;
    }
}
