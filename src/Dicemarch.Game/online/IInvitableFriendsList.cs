namespace Dicemarch.Game.online;

/// <summary>The friends window as the social network's side fills it: one invitable friend at a time.</summary>
public interface IInvitableFriendsList
{
    /// <summary>One social-network friend who does not play yet: name, social user id and picture address.</summary>
    void AddFacebookFriend(string friendsNames, string friendsIDs, string friendsAvatars);
}
