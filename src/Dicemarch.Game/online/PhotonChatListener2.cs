using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// The match scene's friend-request dialog: another player asked to be friends; accepting adds them
/// on the backend in turn, which makes the friendship mutual.
/// </summary>
public sealed class PhotonChatListener2 : Component
{
    public const string ShowAnimation = "AddFriendAnimation";
    public const string HideAnimation = "InvitationDialogHide";
    public const string RequestSuffix = " want to add you to Friends";
    public const string AddedText = "Added to your friends!";

    public WidgetAnimation? animator;
    public Text? text;
    public SceneObject? acceptButton;
    public SceneObject? rejectButton;
    public string friendID = "";
    public SceneObject? addedFriendWindow;

    protected override void Start() => GameManager.Instance.invitationDialog = this;

    protected override void OnDestroy()
    {
        if (GameManager.Instance.invitationDialog == this) GameManager.Instance.invitationDialog = null;
    }

    /// <summary>Shows a request: <paramref name="name"/> is the requester's player id, <paramref name="id"/> the requester's name.</summary>
    public void showInvitationDialog(string name, string id, string? room)
    {
        friendID = name;
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        if (text is not null) text.Content = id + RequestSuffix;
        animator?.Play(ShowAnimation);
    }

    /// <summary>The accept button: adds the requester as a friend and shows the confirmation when the backend answers.</summary>
    public void accept()
    {
        string friend = friendID;
        animator?.Play(HideAnimation);
        if (PlayFabManager.Current?.Backend is not { } backend)
        {
            Device.Log.Warning("could not add the friend: no game server");
            ShowAdded();
            return;
        }
        backend.AddFriend(friend, ShowAdded, error =>
        {
            Device.Log.Warning($"could not add the friend: {error.Code}");
            ShowAdded();
        });
    }

    /// <summary>The reject button.</summary>
    public void hideDialog(string answer) => animator?.Play(HideAnimation);

    private void ShowAdded()
    {
        if (IsDestroyed || addedFriendWindow is not { IsDestroyed: false } window) return;
        if (window.FindChild("Text")?.GetComponent<Text>() is { } label) label.Content = AddedText;
        scenes.SceneKit.Open(window);
    }
}
