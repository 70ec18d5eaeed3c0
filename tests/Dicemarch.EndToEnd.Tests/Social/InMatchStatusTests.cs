using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>A friend in a refereed match shows as in a match, and online, through the real chat service.</summary>
public class InMatchStatusTests
{
    [Fact]
    public async Task AFriendWhoseMatchStartsIsInAMatchAndOnlineUntilItEnds()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 75).WithRealMenu();
        var bob = world.AddDevice("bob", seed: 76);
        world.SignInGuests(ann, bob);
        world.AddFriendOnBackend(ann, bob);
        world.RunUntil(() => ann.ChatOnline() && bob.ChatOnline(), 10, "both on the chat service");
        string bobId = bob.PlayerId();
        ann.Tap(ann.Object("FriendsButton"));
        world.RunUntil(() => ann.FriendStatusShown(bobId) == PlayFabFriendScript.OnlineText && Status(ann, bobId) == "2", 10, "bob online in ann's window");

        // What bob's room client reports when the room's referee starts and ends his match.
        bob.Do(() => bob.Manager!.OnMatchStarted(new MatchStart("m1", "Classic", [bobId, "_BOT0"], 0, new string('c', 64))));
        world.RunUntil(() => Status(ann, bobId) == "3", 10, "bob in a match for ann");
        Assert.Equal(PlayFabFriendScript.OnlineText, ann.FriendStatusShown(bobId));

        bob.Do(() => bob.Manager!.OnMatchEnded(new MatchEnd("m1", [1, 0], new string('0', 64), [])));
        world.RunUntil(() => Status(ann, bobId) == "2", 10, "bob only online again");
        Assert.Equal(PlayFabFriendScript.OnlineText, ann.FriendStatusShown(bobId));
    }

    private static string? Status(OnlineDevice device, string id) =>
        device.Read(() => GameManager.Instance.friendsStatuses.FirstOrDefault(p => p[0] == id)?[1]);
}
