/*
 * Follows a private-match invitation from chat text to joining the room, together with two helpers
 * of the chat connection. Invitation.TryParse turns a message into name, stake and room;
 * showInvitationDialog displays it without touching the match settings; accepting copies the stake
 * into GameManager and opens matchmaking if the player has enough coins. The friend status list
 * and the reconnect delay are tested alone. RecordingOpener stands in for matchmaking and counts
 * how often it is opened.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.Tests.Social;

public class InvitationTests
{
    /// <summary>
    /// The marker may follow other text. Stake and room are the last two fields, so a name may hold
    /// semicolons: A;B;500;87654321 gives the name A;B. Empty name and room are accepted.
    /// </summary>
    [Theory]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;2000;12345678", "Ann", 2000, "12345678")]
    [InlineData("hello INVITE_TO_PLAY_PRIVATE;Ann;500;87654321", "Ann", 500, "87654321")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;A;B;500;87654321", "A;B", 500, "87654321")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;;0;", "", 0, "")]
    public void AnInvitationReadsNameStakeAndRoom(string text, string name, int stake, string room)
    {
        Assert.True(Invitation.TryParse("ann-1", text, out var invitation));
        Assert.Equal(new Invitation("ann-1", name, stake, room), invitation);
    }

    /// <summary>
    /// These fail for lack of the marker, a missing field, a stake in words, a stake above the int
    /// limit of 2147483647, and a space before the digits.
    /// </summary>
    [Theory]
    [InlineData("Good game")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;2000")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;lots;12345678")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann;99999999999;12345678")]
    [InlineData("INVITE_TO_PLAY_PRIVATE;Ann; 500;12345678")]
    public void OtherMessagesAndMalformedInvitationsAreNotInvitations(string text) =>
        Assert.False(Invitation.TryParse("ann-1", text, out _));

    [Fact]
    public void AUserReportedTwiceKeepsOnePairWithTheLaterState()
    {
        List<string[]> statuses = [];
        FriendStatuses.Record(statuses, "ann", 2);
        FriendStatuses.Record(statuses, "bob", 1);
        // The second report for ann overwrites her state where it stands, so she stays first in
        // the list.
        FriendStatuses.Record(statuses, "ann", 0);

        Assert.Equal([["ann", "0"], ["bob", "1"]], statuses);
        Assert.Equal("1", FriendStatuses.Of(statuses, "bob"));
        Assert.Null(FriendStatuses.Of(statuses, "carol"));
    }

    [Fact]
    public void TheChatReconnectsAfterADoublingDelayOfAtMostThirtySeconds()
    {
        var delay = RetryDelay.ChatReconnect();
        // The delay doubles from 1 to 16 seconds; the next would be 32 and is held at 30 from then
        // on.
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 30f, 30f], Enumerable.Range(0, 7).Select(_ => delay.Next()));
        delay.Reset();
        Assert.Equal(1f, delay.Next());
    }

    [Fact]
    public void AShownInvitationKeepsItsStakeUntilAccepted()
    {
        using var f = new SocialMenuFixture();
        // The current stake differs from the invitation's 2000, so an early overwrite would show.
        f.Do(() => GameManager.Instance.payoutCoins = 500);
        f.Do(() => f.Invitations.showInvitationDialog(new Invitation("ann-1", "Ann", 2000, "12345678")));

        Assert.True(f.Find("InvitationDialog").ActiveSelf);
        Assert.Equal("Ann invite you to private room.", f.Invitations.text!.Content);
        Assert.Equal(CoinText.Amount(2000), f.Invitations.payoutCoinsText!.Content);
        Assert.Equal("12345678", f.Invitations.roomName);
        Assert.False(f.Invitations.okButton!.ActiveSelf);
        Assert.Equal(500, f.Read(() => GameManager.Instance.payoutCoins));
        // The dialog on screen registers itself with GameManager, the same field that the in-match
        // friend request dialog uses.
        Assert.Same(f.Invitations, f.Read(() => GameManager.Instance.invitationDialog));
    }

    [Fact]
    public void WithInvitationsOffNothingShowsAndTheStakeStays()
    {
        using var f = new SocialMenuFixture();
        f.Do(() =>
        {
            GameSettings.Set(f.Device.Settings, StaticStrings.PrivateRoomKey, false);
            GameManager.Instance.payoutCoins = 500;
            f.Invitations.showInvitationDialog(new Invitation("ann-1", "Ann", 2000, "12345678"));
        });

        Assert.False(f.Find("InvitationDialog").ActiveSelf);
        Assert.Equal(500, f.Read(() => GameManager.Instance.payoutCoins));
    }

    /// <summary>
    /// With 1999 coins the player is one short of the stake: the match is still set to private with
    /// the stake of 2000, but matchmaking stays shut and the coin warning opens instead.
    /// </summary>
    [Theory]
    [InlineData("InvitationAccept", 10000, true)]
    [InlineData("InvitationAccept", 1999, true)]
    [InlineData("InvitationReject", 10000, false)]
    public void TheAnswerSetsUpThePrivateMatchOnlyWhenAccepted(string button, int coins, bool accepted)
    {
        using var f = new SocialMenuFixture(coins);
        var opener = new RecordingOpener();
        f.Do(() =>
        {
            var gm = GameManager.Instance;
            gm.type = MyGameType.TwoPlayer;
            gm.payoutCoins = 500;
            // Matchmaking is reached through this field, so the recorder has to be in place before
            // the button is clicked.
            gm.matchPlayerObject = opener;
            f.Invitations.showInvitationDialog(new Invitation("ann-1", "Ann", 2000, "12345678"));
        });
        f.Do(() => f.Find(button).GetComponent<Button>()!.Click());

        var gm = f.Read(() => GameManager.Instance);
        Assert.False(f.Find("InvitationDialog").ActiveSelf);
        Assert.Equal(accepted ? MyGameType.Private : MyGameType.TwoPlayer, gm.type);
        Assert.Equal(accepted, gm.JoinedByID);
        Assert.Equal(accepted ? 2000 : 500, gm.payoutCoins);
        bool enough = coins >= 2000;
        Assert.Equal(accepted && enough ? 1 : 0, opener.Opened);
        Assert.Equal(accepted && !enough, f.Find("NotEnoughCoinsDialog").ActiveSelf);
    }

    [Fact]
    public void AfterLeavingARoomOnlyTheFirstReturnToTheMasterServerJoins()
    {
        using var f = new SocialMenuFixture();
        var opener = new RecordingOpener();
        f.Do(() =>
        {
            GameManager.Instance.matchPlayerObject = opener;
            f.Invitations.showInvitationDialog(new Invitation("ann-1", "Ann", 2000, "12345678"));
            // Setting leftRoom marks that a room has been left and a join is due. The first
            // connection to the master server carries it out and sets Joined, so the second opens
            // nothing.
            f.Invitations.leftRoom = true;
            f.Invitations.OnConnectedToMaster();
            f.Invitations.OnConnectedToMaster();
        });

        Assert.Equal(1, opener.Opened);
        Assert.True(f.Invitations.Joined);
        // Showing another invitation clears both flags, so the next one can be joined in its turn.
        f.Do(() => f.Invitations.showInvitationDialog(new Invitation("ann-1", "Ann", 2000, "12345678")));
        Assert.False(f.Invitations.Joined);
        Assert.False(f.Invitations.leftRoom);
    }

    private sealed class RecordingOpener : IMatchmakingOpener
    {
        public int Opened { get; private set; }

        public void MatchPlayer() => Opened++;

        public void setBackButton(bool active) { }
    }
}
