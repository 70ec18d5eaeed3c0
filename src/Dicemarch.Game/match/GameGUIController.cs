using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.match;

/// <summary>
/// The controller of the match scene: seats the room's players, hands out their widgets and colours,
/// charges the stake (offline), waits for everyone, then follows the referee's stream of the match
/// through <see cref="MatchFlow"/> and the board.
/// </summary>
public sealed partial class GameGUIController : Component, IMatchController
{
    public const int Positions = ScreenLayout.Positions;
    public const string MenuScene = "MenuScene";
    public const string GamesPlayedSetting = "GamesPlayed";
    private const string StartWait = "StartWait";

    // Scene widgets, one entry per screen position.
    public SceneObject?[] Players = new SceneObject?[Positions];
    public SceneObject?[] PlayersTimers = new SceneObject?[Positions];
    public SceneObject?[] PlayersChatBubbles = new SceneObject?[Positions];
    public SceneObject?[] PlayersChatBubblesText = new SceneObject?[Positions];
    public SceneObject?[] PlayersChatBubblesImage = new SceneObject?[Positions];
    public SceneObject?[] PlayersDices = new SceneObject?[Positions];
    public SceneObject?[][] PlayersPawns = new SceneObject?[Positions][];
    public SceneObject?[] HomeLockObjects = new SceneObject?[Positions];
    public Button?[] PlayersAvatarsButton = new Button?[Positions];
    public Image?[] diceBackgrounds = new Image?[Positions];
    public Image?[][] playersPawnsColors = new Image?[Positions][];
    public Image?[][] playersPawnsMultiple = new Image?[Positions][];
    public SceneObject? ludoBoard;

    public Color colorRed = new(0.98039216f, 0.047058824f, 0.047058824f);
    public Color colorBlue = new(0f, 0.3372549f, 1f);
    public Color colorYellow = new(1f, 0.6392157f, 0f);
    public Color colorGreen = new(0.03137255f, 0.68235296f, 0.11764706f);
    public bool SecondPlayerOnDiagonal = true;

    public SoundSource? myTurnSource;
    public SoundSource? oppoTurnSource;
    public SoundSource? WinSound;
    public SceneObject? firstPrizeObject;
    public SceneObject? SecondPrizeObject;
    public Text? firstPrizeText;
    public Text? secondPrizeText;
    public SceneObject? GameFinishWindow;
    public SceneObject? TIPButtonObject;
    public SceneObject? TIPObject;
    public SceneObject? LeaveConfirmation;

    // Runtime state.
    public List<PlayerObject> playerObjects = [];
    public List<string> PlayersIDs = [];
    public List<string?> names = [];
    public List<Picture?> avatars = [];
    public PlayerAvatarController?[] ActivePlayers = [];
    public string myId = "";

    private IRoomClient? room;
    private MatchFlow? flow;
    private ScreenLayout? layout;
    private readonly Color[] positionColours = new Color[Positions];
    private readonly FrozenBoardCheck boardCheck = new();

    /// <summary>Whether the match ended at a hand-over on a board that could not change, or repeating.</summary>
    public BoardEnd BoardEnd => boardCheck.Ended;

    /// <summary>The match's flow once the scene has set it up.</summary>
    public MatchFlow? Flow => flow;

    /// <summary>The screen layout once the scene has set it up.</summary>
    public ScreenLayout? Layout => layout;

    /// <summary>The colour of each screen position after the draw at set-up.</summary>
    public IReadOnlyList<Color> PositionColours => positionColours;

    /// <summary>Quarter turns the board picture was turned at set-up.</summary>
    public int BoardTurns { get; private set; }

    /// <summary>
    /// For automated play (tests, benchmarks): the local player's seat is played by the bot logic, with
    /// the delays of the room's script. Set before the scene's first frame.
    /// </summary>
    public bool LocalSeatPlayedByBot { get; set; }

    /// <summary>This device watches the match: it has no seat and takes no part.</summary>
    public bool Spectating { get; private set; }

    public int TurnsStarted => flow?.TurnsStarted ?? 0;

    public IReadOnlyList<int> FinishedSeats => flow?.FinishedSeats() ?? [];

    public int myIndex => flow?.myIndex ?? 0;
    public int currentPlayerIndex => flow?.currentPlayerIndex ?? 0;
    public int ActivePlayersInRoom => flow?.ActivePlayersInRoom ?? 0;
    public bool AllPlayersReady => flow?.AllPlayersReady ?? false;
    public bool iFinished => flow?.iFinished ?? false;
    public bool FinishWindowActive => flow?.FinishWindowActive ?? false;
    public int firstPlacePrize => flow?.firstPlacePrize ?? 0;
    public int secondPlacePrize => flow?.secondPlacePrize ?? 0;
    public IReadOnlyList<PlayerObject> playersFinished => flow?.playersFinished ?? [];

    protected override void Awake()
    {
        room = ActiveRoom.Instance.Client;
        if (room is null) return;
        room.EventReceived += OnEvent;
        room.MemberLeft += OnMemberLeft;
        room.MatchEnded += OnMatchEnded;
        room.OwnEventRefused += OnOwnEventRefused;
    }

    protected override void OnDestroy()
    {
        if (room is null) return;
        room.EventReceived -= OnEvent;
        room.MemberLeft -= OnMemberLeft;
        room.MatchEnded -= OnMatchEnded;
        room.OwnEventRefused -= OnOwnEventRefused;
    }

    protected override void Start() => SetUp();

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    public int GetPlayerPosition(string id) => flow?.GetPlayerPosition(id) ?? 0;

    public void SetTurn() => flow?.SetTurn();

    public void setCurrentPlayerIndex(int current) => flow?.setCurrentPlayerIndex(current);

    public void SendFinishTurn() => flow?.SendFinishTurn();

    public void setPlayerDisconnected(int i) => flow?.setPlayerDisconnected(i);

    public void FinishedGame() => flow?.FinishedGame();

    public void SetFinishGame(string id, bool me) => flow?.SetFinishGame(id, me);

    public void ShowGameFinishWindow() => flow?.ShowGameFinishWindow();

    /// <summary>Shows the timer of the current seat and hides the others.</summary>
    public void StartTimer()
    {
        for (int i = 0; i < playerObjects.Count; i++)
            playerObjects[i].timer?.SetActive(i == currentPlayerIndex);
    }

    /// <summary>Restarts the current seat's countdown from full.</summary>
    public void restartTimer() => CurrentTimer?.restartTimer();

    public void PauseTimers() => CurrentTimer?.Pause();

    /// <summary>The local player's "your turn" sound, played by the local die.</summary>
    public void PlayMyTurnSound() => myTurnSource?.Play();

    public void StopTimers()
    {
        foreach (var seat in playerObjects) seat.timer?.SetActive(false);
    }

    /// <summary>Shows or hides the TIP panel.</summary>
    public void TIPButton()
    {
        if (TIPObject is null) return;
        if (TIPObject.ActiveSelf) TIPObject.SetActive(false);
        else Open(TIPObject);
    }

    /// <summary>Asks before leaving a match that is still running.</summary>
    public void AskToLeave()
    {
        if (FinishWindowActive || iFinished || LeaveConfirmation is null) LeaveGame(false);
        else Open(LeaveConfirmation);
    }

    public void CancelLeave() => LeaveConfirmation?.SetActive(false);

    /// <summary>Leaves the match: from the finish window (true) or from the match screen (false).</summary>
    public void LeaveGame(bool finishWindow)
    {
        if (iFinished && !finishWindow)
        {
            LeaveConfirmation?.SetActive(false);
            ShowGameFinishWindow();
            return;
        }
        var settings = Device.Settings;
        settings.SetInt(GamesPlayedSetting, settings.GetInt(GamesPlayedSetting, 1) + 1);
        Device.Scenes.LoadScene(MenuScene);
        if (room is OfflineRoom offline) offline.Leave();
        else PlayFabManager.Current?.LeaveRoom();
        var gm = GameManager.Instance;
        gm.roomOwner = false;
        gm.resetAllData();
        gm.miniGame = null;
        StopVideoChat();
    }

    private UpdatePlayerTimer? CurrentTimer =>
        flow is null ? null : playerObjects[flow.currentPlayerIndex].timer?.GetComponent<UpdatePlayerTimer>();

    private void OnEvent(RoomEvent e)
    {
        if (flow is null) return;
        switch (e.Code)
        {
            // Board, turn and finish events count only as the referee numbered them.
            case (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove or (byte)EnumGame.PawnRemove
                or (byte)EnumPhoton.NextPlayerTurn or (byte)EnumPhoton.FinishedGame:
                if (e.Sequence > 0) OfferSequenced(e);
                else Device.Log.Warning($"ignored match event {e.Code} without a sequence number");
                break;
            case (byte)EnumPhoton.SendChatMessage:
            case (byte)EnumPhoton.SendChatEmojiMessage:
                OnChatEvent(e);
                break;
            case (byte)EnumPhoton.AddFriend:
                OnAddFriendEvent(e);
                break;
        }
    }

    // A seat leaving and the match's end come after the events relayed before them.
    private void OnMemberLeft(RoomMember member) => AfterStream(() => flow?.OnPlayerLeft(member.NickName));

    private void OnMatchEnded(Protocol.Rooms.MatchEnd end) => AfterStream(() => flow?.OnMatchEnded(end.FinishingOrder));

    private static void Open(SceneObject window)
    {
        window.SetActive(true);
        window.Alpha = 0;
        window.Device.Scheduler.Tween(null, 0f, 1f, 0.2f, t =>
        {
            window.Alpha = t;
            window.Scale = new Vector2(0.92f + 0.08f * Easing.Apply(Ease.OutQuad, t));
        });
    }
}
