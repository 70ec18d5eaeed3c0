// Stand-ins for the online-services API while it is being written on its own branch; this file goes
// when that API is merged.
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.platform.backend;
using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// PlayFabManager.switchUser looks this up through GameManager.connectionLost and destroys it
/// before loading the sign-in scene.
/// </summary>
public interface IConnectionLostDialog
{
    void showDialog();
    void destroy();
}

/// <summary>
/// PhotonChatListener.JoinRoom accepts either form in GameManager.matchPlayerObject: an object
/// implementing this directly, or a live scene object with a component that does.
/// </summary>
public interface IMatchmakingOpener
{
    void MatchPlayer();
    void setBackButton(bool active);
}

/// <summary>
/// Looked up through GameManager.controlAvatars. While a screen is found, PlayFabManager passes
/// seat changes here and returns, so the implementer must keep currentPlayersCount up to date and
/// continue or start the match itself.
/// </summary>
public interface IMatchmakingScreen
{
    void setCancelButton();
    void updateRoomID(string id);
    /// <summary>
    /// The index is the opponent's slot in GameManager.opponentsIDs, counted from 0 without the
    /// local player: a four-player match uses slots 0 to 2.
    /// </summary>
    void PlayerJoined(int index, string id);
    void PlayerDisconnected(int index);
    void ShowJoinFailed(string error);
    void SetStartButtonInteractable(bool interactable);
}

public sealed partial class PlayFabManager : Component
{
    public const string ObjectName = "PlayFabManager";
    public string PlayFabId = "";
    public List<LobbyRoom> globalMainRoomList = [];
    public SceneObject? loginCanvas;
    public InputField? loginEmail;
    public InputField? loginPassword;
    public SceneObject? loginInvalidEmailorPassword;
    public SceneObject? registerCanvas;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public Text? registerInvalidInput;
    public InputField? resetPasswordEmail;
    public Text? resetPasswordInformationText;
    /// <summary>
    /// Callers must handle null: PhotonChatListener2.accept then logs a warning and does not call
    /// AddFriend.
    /// </summary>
    public IBackendClient? Backend => null;
    public RoomServiceClient? Room => null;
    public bool roomOwner;
    /// <summary>
    /// Gives null when the manager is unset, of another type or already destroyed, so callers can
    /// chain with ?. and never reach a dead component.
    /// </summary>
    public static PlayFabManager? Current =>
        GameManager.Instance.playfabManager is PlayFabManager { IsDestroyed: false } manager ? manager : null;
    public void Login() { }
    public void LoginWithEmailAccount() { }
    public void RegisterNewAccountWithID() { }
    public void resetPassword() { }
    public void JoinRoomAndStartGame() { }
    public void CreatePrivateRoom() { }
    public void JoinRoom(string roomName) { }
    public void LeaveRoom() { }
    public void StartGame() { }
    public void WaitForNewPlayer() { }
    public void SetKeepAliveInBackground(float seconds) { }
    public void addCoinsRequest(int count) { }
    public void GetPlayfabFriends() { }
    public void destroy() => Owner.Destroy();
    public void switchUser() { }
}

public sealed class FacebookManager : Component
{
    /// <summary>
    /// Registers itself before the guest check, because GuestLogin loads the menu scene. A stored
    /// type of "Guest" signs in with no button press; any other value waits on the sign-in scene.
    /// </summary>
    protected override void Awake() { Owner.KeepAlive(); GameManager.Instance.facebookManager = this; if (Device.Settings.GetString("LoggedType") == "Guest") GuestLogin(); }
    public const string ObjectName = "FacebookManager";
    public SceneObject? splashCanvas, loginCanvas, idLoginDialog, idRegisterDialog, forgetPasswordDialog, menuCanvas, matchPlayersCanvas, gameTitle;
    public Button? facebookLoginButton, guestLoginButton;
    public InputField? loginEmail, loginPassword, regiterEmail, registerPassword, registerNickname, resetPasswordEmail;
    public SceneObject? loginInvalidEmailorPassword;
    public Text? registerInvalidInput, resetPasswordInformationText;
    public void startRandomGame() { }
    public void FBLoginWithoutLink() { }
    public void FBLinkAccount() { }
    /// <summary>
    /// Signs in from the profile kept in the device settings, creating it on first use. Player data
    /// and name are set before the menu scene is requested, and storing "Guest" makes the next
    /// Awake repeat this sign-in.
    /// </summary>
    public void GuestLogin()
    {
        var store = new SettingsProfileStore(Device.Settings, Device.Log);
        ProfileBackend.Instance.Store = store;
        var gm = GameManager.Instance;
        gm.myPlayerData = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
        gm.nameMy = gm.myPlayerData.GetValue(MyPlayerData.PlayerName);
        Device.Settings.SetString("LoggedType", "Guest");
        Device.Scenes.LoadScene("MenuScene");
    }
    /// <summary>
    /// Hides one panel and shows the next; a reference left null is skipped.
    /// </summary>
    public void IDLoginButtonPressed() { loginCanvas?.SetActive(false); idLoginDialog?.SetActive(true); }
    public void showRegisterDialog() { idLoginDialog?.SetActive(false); idRegisterDialog?.SetActive(true); }
    public void showForgetPasswordDialog() { idLoginDialog?.SetActive(false); forgetPasswordDialog?.SetActive(true); }
    public void CloseLoginDialog() { }
    public void CloseRegisterDialog() { }
    public void CloseForgetPasswordDialog() { }
    public void showLoadingCanvas() { }
    /// <summary>
    /// Removes the whole owning scene object, not just this component; switchUser relies on it when
    /// returning to sign-in.
    /// </summary>
    public void destroy() => Owner.Destroy();
}
