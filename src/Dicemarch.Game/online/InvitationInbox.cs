using Dicemarch.Engine;
using Dicemarch.Game.platform.backend;

namespace Dicemarch.Game.online;

/// <summary>
/// Private-room invitations as they arrive by chat. Only the sender id that the chat service stamped
/// on a message is trusted: an invitation is offered only when that sender is on the player's
/// friends list, and under the name in the sender's own profile, never the name its text carries.
/// </summary>
public sealed class InvitationInbox(IBackendClient backend, Logger log)
{
    /// <summary>Shown for a friend whose profile cannot be read or has no name.</summary>
    public const string UnnamedFriend = "A friend";

    private int received;
    private int offered;

    /// <summary>Reads a private message of <paramref name="sender"/>; a friend's invitation reaches <paramref name="offer"/> once checked.</summary>
    public void Receive(string sender, string text, Action<Invitation> offer)
    {
        if (!Invitation.TryParse(sender, text, out var invitation))
        {
            if (text.Contains(Invitation.Marker, StringComparison.Ordinal)) log.Warning("ignored an invitation that could not be read");
            return;
        }
        int ticket = ++received;
        backend.GetFriendsList(friends =>
        {
            if (!friends.Any(f => f.PlayerId == sender))
            {
                log.Warning("ignored an invitation from a player who is not a friend");
                return;
            }
            backend.GetUserData(sender, profile =>
            {
                string? name = profile.Data.TryGetValue(MyPlayerData.PlayerName, out var record) ? record.Value : null;
                Offer(ticket, invitation with { InviterName = string.IsNullOrEmpty(name) ? UnnamedFriend : name }, offer);
            }, error =>
            {
                log.Warning($"could not read the inviting friend's name: {error.Message}");
                Offer(ticket, invitation with { InviterName = UnnamedFriend }, offer);
            });
        }, error => log.Warning($"could not check who sent an invitation: {error.Message}"));
    }

    // The checks answer in any order; one that ends after a newer invitation was offered is stale,
    // since a newer invitation replaces the shown one.
    private void Offer(int ticket, Invitation invitation, Action<Invitation> offer)
    {
        if (ticket < offered) return;
        offered = ticket;
        offer(invitation);
    }
}
