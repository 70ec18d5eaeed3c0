using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.EndToEnd.Tests.Video;
using Dicemarch.Game.match;
using Dicemarch.Game.online.config;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Social;

public class ShareTests
{
    [Fact]
    public async Task SharingAFinishedMatchPaysTheRewardOnceHoweverOftenItIsShared()
    {
        await using var world = await OnlineWorld.StartAsync();
        var social = await world.SocialAccountAsync("Rosa");
        var rosa = world.AddDevice("rosa", seed: 51);
        var bob = world.AddDevice("bob", seed: 52);
        world.SocialLogin(rosa, "Rosa");
        world.SignInGuests(bob);

        PrivateMatch.Start(world, rosa, bob);
        bob.Do(() => bob.Match!.LeaveGame(false));
        world.RunUntil(rosa.MatchOver, 20, "rosa's match over");
        world.RunUntil(rosa.WritesDone, 10, "the profile writes done");
        // The prize is the server's: the device reads its balance back once the match is settled.
        string id = rosa.PlayerId();
        world.RunUntil(() => rosa.Read(() => rosa.Game.myPlayerData.GetCoins()).ToString() == world.StoredValue(id, Game.online.MyPlayerData.CoinsKey).GetAwaiter().GetResult()
            && ((MatchLedger)world.Server.Services.GetRequiredService<IMatchLedger>()).WhenSettledAsync().IsCompleted, 10, "the prize read back");
        Assert.True(rosa.Read(() => rosa.Match!.ShareButton!.Owner.ActiveSelf));
        // The server's figure: the device reads the match's payout back a moment after the match ends.
        int before = int.Parse((await world.StoredValue(rosa.PlayerId(), Game.online.MyPlayerData.CoinsKey))!);

        // Two presses before the first answer, and one after it.
        rosa.Do(() => { rosa.Match!.FacebookShare(); rosa.Match!.FacebookShare(); });
        world.RunUntil(() => rosa.Read(() => rosa.Match!.ShareRewarded), 10, "the share answered");
        rosa.Do(() => rosa.Match!.FacebookShare());
        var store = world.Server.Services.GetRequiredService<ISocialStore>();
        world.RunUntil(() => store.GetPostsAsync(social.Id).GetAwaiter().GetResult().Count == 3, 10, "three posts recorded");
        world.RunUntil(rosa.WritesDone, 10, "the reward written");

        world.RunUntil(() => rosa.Read(() => rosa.Game.myPlayerData.GetCoins()) == before + StaticStrings.rewardCoinsForShareViaFacebook, 10, "the reward on the device");
        Assert.Equal((before + StaticStrings.rewardCoinsForShareViaFacebook).ToString(), await world.StoredValue(rosa.PlayerId(), Game.online.MyPlayerData.CoinsKey));
        Assert.Single(rosa.LogLines, l => l.Contains(GameGUIController.ShareSuccessLog));
        var post = (await store.GetPostsAsync(social.Id))[0];
        Assert.Equal((GameGUIController.StorePageAddress, StaticStrings.facebookShareLinkTitle), (post.Link, post.Title));
    }
}
