using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Protocol.Chat;

namespace Dicemarch.Game.online;

// Friends: the list for the friends window, their online states, and private-room invitations.
public sealed partial class PlayFabManager
{
    /// <summary>A private-room invitation arrived and is offered to the menu's dialog.</summary>
    public event Action<Invitation>? InvitationReceived;

    /// <summary>Fetches the friend list, registers the friends for online states and opens the friends window.</summary>
    public void GetPlayfabFriends()
    {
        if (backend is null)
        {
            Device.Log.Warning("the friends list needs the game server");
            return;
        }
        backend.GetFriendsList(friends =>
        {
            if (IsDestroyed) return;
            var gm = GameManager.Instance;
            List<string> ids = [.. friends.Select(f => f.PlayerId)];
            List<string> names = [.. friends.Select(_ => "")];
            if (gm.friendsIDForStatus.Count > 0)
                chatClient?.RemoveFriends(gm.friendsIDForStatus, onError: f => Device.Log.Warning($"could not stop watching friends: {f.Message}"));
            for (int i = 0; i < friends.Count; i++)
            {
                int index = i;
                var friend = friends[i];
                backend.GetUserData(friend.PlayerId, result =>
                {
                    if (IsDestroyed || !result.Data.TryGetValue(MyPlayerData.PlayerName, out var name) || name.Value is not { } text)
                    {
                        Device.Log.Warning($"friend {friend.PlayerId} has no name");
                        return;
                    }
                    names[index] = text;
                    FriendsMenu?.updateName(index, text, friend.TitleDisplayName ?? friend.PlayerId);
                }, error => Device.Log.Warning($"could not read friend {friend.PlayerId}: {error.Message}"));
            }
            gm.friendsIDForStatus = ids;
            if (ids.Count > 0)
                chatClient?.AddFriends(ids, onError: f => Device.Log.Warning($"could not watch friends: {f.Message}"));
            var menu = FriendsMenu;
            menu?.addPlayFabFriends(ids, names, []);
            if (Device.Settings.GetString(SignInSettings.LoggedTypeKey) == SignInSettings.Facebook && fbManager is { IsDestroyed: false } social)
                social.getFacebookInvitableFriends();
            else menu?.showFriends(null, null, null);
        }, error => Device.Log.Warning($"could not get the friends list: {error.Message}"));
    }

    /// <summary>The friends window of the menu scene, while it exists.</summary>
    public FacebookFriendsMenu? FriendsMenu => Find<FacebookFriendsMenu>(GameManager.Instance.facebookFriendsMenu);

    private void OnStatusUpdate(StatusUpdate update)
    {
        FriendStatuses.Record(GameManager.Instance.friendsStatuses, update.UserId, update.Status);
        FriendsMenu?.updateFriendStatus(update.Status, update.UserId);
    }

    private InvitationInbox? invitations;

    // The stake travels with the invitation until the player accepts it; only then does it become the
    // match's stake, so a message can never change the stake of a search or match already running.
    private void OnPrivateMessage(ChatMessage message)
    {
        if (message.Sender == PlayFabId || backend is null) return;
        invitations ??= new InvitationInbox(backend, Device.Log);
        invitations.Receive(message.Sender, message.Text, invitation =>
        {
            if (IsDestroyed) return;
            InvitationReceived?.Invoke(invitation);
            Find<PhotonChatListener>(GameManager.Instance.invitationDialog)?.showInvitationDialog(invitation);
        });
    }
}
