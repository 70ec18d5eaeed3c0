using System.Net;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Tests.Backend;
using static Dicemarch.Server.Tests.Coins.CoinsClient;

namespace Dicemarch.Server.Tests.Coins;

public abstract partial class CoinsContract
{
    [SkippableFact]
    public async Task An_invitation_pays_once_whichever_account_its_social_account_is_linked_to_later()
    {
        var s = Server;
        var social = await s.LinkedSocialAsync(ana);
        string first = await s.InvitationAsync(social), second = await s.InvitationAsync(social);
        long before = await s.BooksAsync(ana);

        var paid = await s.PaidAsync(ana, CoinOperations.InviteReward, Op(reference: first));

        Assert.Equal((CoinsTable.InviteReward, CoinReasons.Invite, before + CoinsTable.InviteReward), (paid.Amount, paid.Reason, paid.Balance));
        Assert.Equal((paid.Amount, paid.Reason, first), (await s.CoinsAsync(ana)).History.Select(e => (e.Amount, e.Reason, e.Reference!)).First());

        // The social account moves to another game account: what it sent pays once in all.
        await (await s.PostAsync(BackendRoutes.LinkSocial, JsonSerializer.Serialize(new LinkSocialAccountRequest(social.AccessToken, ForceLink: true),
            BackendJsonContext.Default.LinkSocialAccountRequest), bob.SessionTicket)).OkAsync();
        long bobBefore = await s.BooksAsync(bob);
        await (await s.OperateAsync(bob, CoinOperations.InviteReward, Op(reference: first))).RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused);
        await (await s.OperateAsync(ana, CoinOperations.InviteReward, Op(reference: second))).RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused);
        Assert.Equal(CoinsTable.InviteReward, (await s.PaidAsync(bob, CoinOperations.InviteReward, Op(reference: second))).Amount);

        Assert.Equal(paid.Balance, await s.BooksAsync(ana));
        Assert.Equal(bobBefore + CoinsTable.InviteReward, await s.BooksAsync(bob));
    }

    [SkippableFact]
    public async Task Invitations_past_the_hourly_cap_are_paid_once_the_hour_has_passed()
    {
        var s = Server;
        s.Options.InviteRewardsPerHour = 2;
        var social = await s.LinkedSocialAsync(ana);
        for (int i = 0; i < 2; i++) await s.PaidAsync(ana, CoinOperations.InviteReward, Op(reference: await s.InvitationAsync(social)));
        string third = await s.InvitationAsync(social);
        long before = await s.BooksAsync(ana);

        await (await s.OperateAsync(ana, CoinOperations.InviteReward, Op(reference: third))).RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused);
        Assert.Equal(before, await s.BooksAsync(ana));
        // The first two were paid an hour ago to the millisecond: still within the hour.
        s.Time.Advance(TimeSpan.FromHours(1));
        await (await s.OperateAsync(ana, CoinOperations.InviteReward, Op(reference: third))).RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused);
        s.Time.Advance(TimeSpan.FromMilliseconds(1));

        // The refused claims left the request unpaid.
        await s.PaidAsync(ana, CoinOperations.InviteReward, Op(reference: third));
        Assert.Equal(before + CoinsTable.InviteReward, await s.BooksAsync(ana));
    }
}
