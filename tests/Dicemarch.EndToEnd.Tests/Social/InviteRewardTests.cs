using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.online.config;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Social;

public class InviteRewardTests
{
    [Fact]
    public async Task InvitingASocialFriendFromTheFriendsWindowPaysTheServersRewardForThatAppRequest()
    {
        await using var world = await OnlineWorld.StartAsync();
        var rosaSocial = await world.SocialAccountAsync("Rosa");
        var lena = await world.SocialAccountAsync("Lena");
        var social = world.Server.Services.GetRequiredService<ISocialStore>();
        await social.AddSocialFriendsAsync(rosaSocial.Id, lena.Id, DateTimeOffset.UtcNow);
        var rosa = world.AddDevice("rosa", seed: 61).WithRealMenu();
        world.SocialLogin(rosa, "Rosa");
        string id = rosa.PlayerId();
        var coins = world.Server.Services.GetRequiredService<ICoinStore>();
        world.RunUntil(() => rosa.Read(() => rosa.Game.myPlayerData.GetCoins()) == coins.GetCoinAccountAsync(id, 1).GetAwaiter().GetResult()!.Balance, 10, "the server's balance on rosa's device");
        long before = (await coins.GetCoinAccountAsync(id, 1))!.Balance;

        rosa.Tap(rosa.Object("FriendsButton"));
        world.RunUntil(() => rosa.FriendsWindow()?.friendsObjects.Count == 1, 10, "lena invitable in rosa's window");
        rosa.Tap(rosa.Read(() => rosa.FriendsWindow()!.friendsObjects[0].FindChild("InviteFriendButton")!));
        world.RunUntil(() => rosa.Read(() => rosa.Game.myPlayerData.GetCoins()) == before + StaticStrings.rewardCoinsForFriendInvite, 10, "the reward on rosa's device");

        var request = Assert.Single(await social.GetAppRequestsSentAsync(rosaSocial.Id));
        Assert.Equal(lena.Id, request.RecipientId);
        var account = (await coins.GetCoinAccountAsync(id, 5))!;
        Assert.Equal((before + StaticStrings.rewardCoinsForFriendInvite, StaticStrings.rewardCoinsForFriendInvite, CoinReasons.Invite, request.RequestId),
            (account.Balance, account.History[0].Amount, account.History[0].Reason, account.History[0].Reference));
        Assert.Single(account.History, e => e.Reason == CoinReasons.Invite);
    }
}
