using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.menu;

/// <summary>
/// The private-room code dialog: join stays off until the code has its 8 digits; joining looks the
/// code up on the room service (private rooms are never listed in the lobby) and checks the room's
/// stake against the player's coins. One dialog shows at a time: the dialog takes the place of the
/// screen it was opened from, and a code that is not found gives way to "Room not found", whose OK
/// brings the dialog back with the code.
/// </summary>
public sealed class EnterPrivateCodeDialogController : Component
{
    public const int CodeLength = 8;
    public const string StakeProperty = "pc";

    public InputField? inputField;
    public SceneObject? confirmationText;
    public Button? joinButton;
    public GameConfigrationController? GameConfiguration;
    public SceneObject? failedDialog;

    /// <summary>The screen the dialog was opened from, shown again when the dialog is closed.</summary>
    public SceneObject? openedFrom;

    private string? codeToKeep;

    /// <summary>The code input; the same field as <see cref="inputField"/>.</summary>
    public InputField? field
    {
        get => inputField;
        set => inputField = value;
    }

    /// <summary>The join button; the same as <see cref="joinButton"/>.</summary>
    public Button? join
    {
        get => joinButton;
        set => joinButton = value;
    }

    /// <summary>
    /// Looks a code up and answers the room of exactly that name, or null; the online manager's room
    /// client unless a test says otherwise.
    /// </summary>
    public Action<string, Action<LobbyRoom?>> LookUpRoom { get; set; } = (code, answer) =>
    {
        if (PlayFabManager.Current?.Room is { } rooms) rooms.LookUpRoom(code, answer, _ => answer(null));
        else answer(null);
    };

    /// <summary>Joins a room by its name; the online manager's unless a test says otherwise.</summary>
    public Action<string> JoinRoomByName { get; set; } = name => PlayFabManager.Current?.JoinRoom(name);

    protected override void OnEnable()
    {
        if (inputField is not null)
        {
            inputField.Text = codeToKeep ?? "";
            inputField.ValueChanged += OnInput;
        }
        confirmationText?.SetActive(false);
        if (joinButton is not null) joinButton.Interactable = false;
        if (codeToKeep is not null) onValueChanged();
        codeToKeep = null;
    }

    /// <summary>Opens the dialog in place of <paramref name="from"/>.</summary>
    public void OpenFrom(SceneObject? from)
    {
        openedFrom = from;
        WindowTransitionController.Close(from);
        Owner.BringToFront();
        WindowTransitionController.Open(Owner);
    }

    /// <summary>The close button: back to the screen the dialog was opened from.</summary>
    public void Back()
    {
        CloseSelf();
        WindowTransitionController.Open(openedFrom);
        openedFrom = null;
    }

    /// <summary>"Room not found"'s OK: the dialog again, with the code typed so far.</summary>
    public void BackFromFailure()
    {
        WindowTransitionController.Close(failedDialog);
        codeToKeep = inputField?.Text;
        Owner.BringToFront();
        WindowTransitionController.Open(Owner);
    }

    protected override void OnDisable()
    {
        if (inputField is not null) inputField.ValueChanged -= OnInput;
    }

    private void OnInput(string _) => onValueChanged();

    public void onValueChanged()
    {
        bool complete = (inputField?.Text.Length ?? 0) >= CodeLength;
        confirmationText?.SetActive(!complete);
        if (joinButton is not null) joinButton.Interactable = complete;
    }

    public void JoinByRoomID()
    {
        var gm = GameManager.Instance;
        gm.JoinedByID = true;
        gm.payoutCoins = 0;
        string code = inputField?.Text ?? "";
        LookUpRoom(code, room =>
        {
            if (IsDestroyed) return;
            // A closed room is as good as none: it takes nobody in.
            if (room is null || room.Name != code || !room.IsOpen)
            {
                ShowFailed();
                return;
            }
            if (room.Properties.TryGetValue(StakeProperty, out var stake) && ParseStake(stake) is { } value)
            {
                gm.payoutCoins = value;
                if (gm.myPlayerData.GetCoins() >= value) JoinRoomByName(room.Name);
            }
            else
            {
                // A room without a readable stake cannot be joined: the coin check then always fails.
                gm.payoutCoins = int.MaxValue;
            }
            CloseSelf();
            GameConfiguration?.startGame();
        });
    }

    // A negative stake would pay the joining player when the match charges it, so it counts as unreadable.
    private static int? ParseStake(object value) => value switch
    {
        int i when i >= 0 => i,
        long l when l is >= 0 and <= int.MaxValue => (int)l,
        string s when int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) => parsed,
        _ => null,
    };

    private void ShowFailed()
    {
        if (failedDialog is null) return;
        CloseSelf();
        failedDialog.BringToFront();
        WindowTransitionController.Open(failedDialog);
    }

    private void CloseSelf() => WindowTransitionController.Close(Owner);
}
