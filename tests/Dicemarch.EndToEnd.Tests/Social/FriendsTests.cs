/*
 * Exercises friends across two or three devices connected to one server: online status, removal,
 * and invitations to a private room. Each test signs its guests in, builds friendships on the
 * backend, and then alternates between acting on one device and running the world until another
 * device shows the result. Friendships are one-directional here, so the order of arguments to
 * AddFriendOnBackend matters. Devices whose windows or dialogs are inspected need WithRealMenu
 * before they sign in.
 */
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>The friends window's online states and private-room invitations between friends on the real server.</summary>
public class FriendsTests
{
    [Fact]
    public async Task AFriendGoesOnlineAndOfflineInTheOthersFriendsWindow()
    {
        await using var world = await OnlineWorld.StartAsync();
        // Ann's window is the one inspected, so she gets the real menu; Bob only has to be present
        // on the chat service.
        var ann = world.AddDevice("ann", seed: 71).WithRealMenu();
        var bob = world.AddDevice("bob", seed: 72);
        world.SignInGuests(ann, bob);
        world.AddFriendOnBackend(ann, bob);
        world.RunUntil(() => ann.ChatOnline() && bob.ChatOnline(), 10, "both on the chat service");
        string bobId = bob.PlayerId();
        string bobName = bob.Read(() => GameManager.Instance.nameMy!);

        ann.Tap(ann.Object("FriendsButton"));
        world.RunUntil(() => ann.FriendStatusShown(bobId) == PlayFabFriendScript.OnlineText && ann.FriendNameShown(bobId) == bobName, 10, "bob online in ann's window");
        Assert.True(ann.Shows(Game.scenes.FriendsWindowBuilder.WindowName));

        bob.Restart();
        // Offline has to be seen first: without this wait, the wait for online below could be met
        // at once by the status shown before the restart.
        world.RunUntil(() => ann.FriendStatusShown(bobId) == PlayFabFriendScript.OfflineText, 10, "bob offline in ann's window");
        // Bob's next start signs the same guest in again, and the chat brings him back.
        world.RunUntil(() => ann.FriendStatusShown(bobId) == PlayFabFriendScript.OnlineText, 30, "bob back online");
        // Rows hold the friend's id and then a status. Comparing the whole filtered array also
        // fails if the restart leaves a second row for Bob.
        Assert.Equal(["2"], ann.Read(() => GameManager.Instance.friendsStatuses.Where(p => p[0] == bobId).Select(p => p[1]).ToArray()));
    }

    [Fact]
    public async Task RemovingAFriendAfterConfirmingTakesTheEntryAwayForGood()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 73).WithRealMenu();
        var bob = world.AddDevice("bob", seed: 74);
        world.SignInGuests(ann, bob);
        world.AddFriendOnBackend(ann, bob);
        string annId = ann.PlayerId(), bobId = bob.PlayerId();
        ann.Tap(ann.Object("FriendsButton"));
        world.RunUntil(() => ann.FriendNameShown(bobId) is not null, 10, "bob in ann's window");

        var entry = ann.Read(() => ann.FriendsWindow()!.friendsObjects[0]);
        ann.Tap(ann.Read(() => entry.FindChild("DeleteFriend")!));
        world.RunFor(0.5);
        ann.Tap(ann.Object("RemoveFriendConfirm"));
        world.RunUntil(() => ann.FriendNameShown(bobId) is null, 10, "bob's entry gone");

        // The window could drop an entry that the server still holds, so the server's list is
        // checked as well.
        Assert.Empty(await world.FriendsOnServer(annId));
        // FriendNameShown ignores inactive entries, so a merely hidden entry also reads as null.
        // Setting a filter and clearing it again would expose an entry that the window shows once
        // more.
        ann.Do(() => ann.FriendsWindow()!.filterInputField!.Text = "x");
        ann.Do(() => ann.FriendsWindow()!.filterInputField!.Text = "");
        Assert.Null(ann.FriendNameShown(bobId));
    }

    [Fact]
    public async Task AnInvitedFriendWaitingInARandomSearchLeavesItAndJoinsThePrivateRoomAtItsStake()
    {
        // The two stakes differ so that payoutCoins tells which match Bob is set up for: 500 while
        // he searches, 2000 once he has accepted.
        const int privateStake = 2000, searchStake = 500;
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 75).WithRealMenu();
        var bob = world.AddDevice("bob", seed: 76).WithRealMenu();
        world.SignInGuests(ann, bob);
        world.AddFriendOnBackend(ann, bob);
        // Both directions are needed: Ann must list Bob to have an invite button for him, and Bob
        // must list Ann, since an invitation from someone outside his friends is not offered.
        world.AddFriendOnBackend(bob, ann);
        world.RunUntil(() => ann.ChatOnline() && bob.ChatOnline(), 10, "both on the chat service");
        string annId = ann.PlayerId(), bobId = bob.PlayerId();

        ann.Do(() =>
        {
            var gm = GameManager.Instance;
            gm.type = MyGameType.Private;
            gm.payoutCoins = privateStake;
            PlayFabManager.Current!.CreatePrivateRoom();
        });
        world.RunUntil(() => ann.InRoom() && ann.Game.privateRoomID is not null, 10, "ann's private room");
        string code = ann.Read(() => GameManager.Instance.privateRoomID!);
        ann.Tap(ann.Object("FriendsButton"));
        world.RunUntil(() => ann.FriendNameShown(bobId) is not null, 10, "bob in ann's window");

        bob.StartRandomMatch(MyGameType.TwoPlayer, searchStake);
        // A pace of 2 with a limit of 3 means that the devices run at most about twice real time
        // and the wait fails once more than 3 game seconds have passed, so it allows roughly 1.5
        // real seconds.
        world.RunAtPace(bob.InRoom, 2, 3, "bob waiting in his own room");
        string searchRoom = bob.Read(() => PlayFabManager.Current!.Room!.RoomName!);

        ann.Tap(ann.Read(() => ann.FriendsWindow()!.friendsObjects[0].FindChild("InviteFriendButton")!));
        world.RunAtPace(() => bob.Shows(Game.scenes.InvitationDialogBuilder.DialogName), 2, 3, "the invitation on bob's screen");
        // Showing the invitation must not touch the running search; the stake changes after Bob
        // accepts.
        Assert.Equal(searchStake, bob.Game.payoutCoins);
        Assert.Equal(CoinText.Amount(privateStake), bob.Read(() => bob.Object("InvitationStake").GetComponent<Dicemarch.Engine.Text>()!.Content));

        bob.Tap(bob.Object("InvitationAccept"));
        // The private room's code is also its room name, so comparing names shows that Bob has
        // left his search room for Ann's.
        world.RunAtPace(() => bob.Read(() => PlayFabManager.Current!.Room!.RoomName) == code, 2, 4, "bob in ann's private room");
        world.RunUntil(() => ann.Game.opponentsIDs.Contains(bobId), 10, "bob seated in ann's room");

        Assert.NotEqual(searchRoom, code);
        Assert.Equal(privateStake, bob.Game.payoutCoins);
        Assert.Equal(MyGameType.Private, bob.Game.type);
        Assert.True(bob.Game.JoinedByID);
        Assert.Contains(annId, bob.Game.opponentsIDs);
        // Bob waited alone in a random room, where bots could have been seated; none may have been
        // loaded by the time he sits with Ann.
        Assert.False(bob.Game.isBotsLoaded);
    }

    [Fact]
    public async Task AnInvitationShowsItsSendersOwnNameAndOneFromAStrangerShowsNothing()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 77);
        var bob = world.AddDevice("bob", seed: 78).WithRealMenu();
        var eve = world.AddDevice("eve", seed: 79);
        world.SignInGuests(ann, bob, eve);
        // Bob lists Ann, but nobody lists Eve. It is the receiver's list that matters here, so Ann
        // does not need to add Bob.
        world.AddFriendOnBackend(bob, ann);
        world.RunUntil(() => ann.ChatOnline() && bob.ChatOnline() && eve.ChatOnline(), 10, "all on the chat service");
        string annId = ann.PlayerId(), bobId = bob.PlayerId();
        string annName = ann.Read(() => GameManager.Instance.nameMy!);
        var offered = new List<Invitation>();
        // Collects the invitations the game raises, so that an extra one is caught even if the
        // dialog shows just one.
        bob.Do(() => PlayFabManager.Current!.InvitationReceived += offered.Add);

        // Sends raw chat text in place of tapping the invite button, which lets a sender claim any
        // name. It returns after the success callback, so Eve's message has been sent before Ann's
        // goes out.
        void Send(OnlineDevice from, string text)
        {
            bool sent = false;
            from.Do(() => PlayFabManager.Current!.chatClient!.SendPrivateMessage(bobId, text, () => sent = true, e => Assert.Fail(e.ToString())));
            world.RunUntil(() => sent, 10, $"{from.Name}'s message sent");
        }
        // The fields are separated by semicolons: a marker, the claimed name, the stake and the
        // room code. Eve and Ann both claim to be Alice, and their stakes and codes differ so that
        // the accepted message can be recognised.
        Send(eve, "INVITE_TO_PLAY_PRIVATE;Alice;5000;12345678");
        Send(ann, "INVITE_TO_PLAY_PRIVATE;Alice;700;87654321");
        world.RunUntil(() => offered.Count > 0 && bob.Shows(Game.scenes.InvitationDialogBuilder.DialogName), 10, "ann's invitation on bob's screen");
        // One more second of play gives a late invitation from Eve time to arrive before the list
        // is checked for a single entry.
        world.RunFor(1);

        var invitation = Assert.Single(offered);
        // The stake and code come from the message, but the name must be Ann's own and not the
        // claimed Alice.
        Assert.Equal((annId, annName, 700, "87654321"), (invitation.InviterId, invitation.InviterName, invitation.Stake, invitation.RoomCode));
        Assert.Equal(annName + PhotonChatListener.InviteSuffix, bob.Read(() => bob.Object("InvitationText").GetComponent<Dicemarch.Engine.Text>()!.Content));
    }
}
