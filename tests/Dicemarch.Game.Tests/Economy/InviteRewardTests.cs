using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online.config;
using Dicemarch.Game.scenes;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.Tests.Economy;

public sealed class InviteRewardTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 1000);
    private readonly FacebookFriendsMenu friends;
    private readonly CoinsCounter counter;
    private readonly List<string> invited = [];

    /// <summary>What the social network answers the next invitation: its app request's id, or null for a cancel.</summary>
    private Func<string?> answer;

    public InviteRewardTests()
    {
        var root = world.Device.CreateObject("Menu");
        root.Stretch = true;
        EconomyWindowsBuilder.Build(root);
        friends = root.AddComponent<FacebookFriendsMenu>();
        var label = world.Device.CreateObject("Coins");
        label.AddComponent<Text>();
        counter = label.AddComponent<CoinsCounter>();
        answer = () =>
        {
            string request = "10000000000000" + invited.Count;
            world.Server.SentAppRequests.Add(request);
            return request;
        };
        friends.sendInvitation = (friend, sent) =>
        {
            invited.Add(friend);
            string? request = answer();
            world.Device.Post(() => sent(request));
        };
        world.Run(0.1);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_invitation_sent_pays_once_even_when_its_first_answer_was_lost()
    {
        world.Server.AnswersToLose = 1;
        friends.InviteFriend("friend-a");
        world.Run(0.1);
        friends.InviteFriend("friend-b");
        world.Run(1);

        int paid = 1000 + 2 * StaticStrings.rewardCoinsForFriendInvite;
        Assert.Equal((paid, paid, paid), (world.ServerCoins, world.Coins, counter.Shown));
        Assert.Equal(["friend-a", "friend-b"], invited);
        // The lost answer was asked again with its id; each invitation has an id of its own.
        var sent = world.Server.Received;
        Assert.All(sent, r => Assert.Equal(CoinOperations.InviteReward, r.Operation));
        Assert.Equal(["100000000000001", "100000000000001", "100000000000002"], sent.Select(r => r.Request.Reference!));
        Assert.Equal(2, sent.Select(r => r.Request.OperationId).Distinct().Count());
        Assert.Equal(2, world.Server.Ledger.Count(e => e.Reason == "Invite"));
    }

    [Fact]
    public void A_cancelled_invitation_claims_nothing_and_a_refused_claim_says_why_in_the_coin_toast()
    {
        answer = () => null;
        friends.InviteFriend("friend-a");
        world.Run(0.1);
        Assert.Empty(world.Server.Received);

        // The server does not hold this request as one the player sent.
        answer = () => "999999999999999";
        friends.InviteFriend("friend-b");
        world.Run(0.3);

        Assert.Single(world.Server.Received);
        Assert.Equal((1000, 1000L), (world.Coins, world.ServerCoins));
        var toast = world.Device.Objects.Find(CoinErrors.ToastName);
        Assert.NotNull(toast);
        Assert.Equal("Only an invitation your linked social account sent can earn coins.", toast.GetComponentInChildren<Text>()!.Content);
    }
}
