using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.backend;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Economy;

/// <summary>The coins of one account on two devices, kept by the real server.</summary>
[Collection(OnlineWorld.Collection)]
public class SharedAccountCoinsTests
{
    private const string Password = "two-devices-one-purse";
    private const string Email = "purse@example.com";

    [Fact]
    public async Task Two_devices_of_one_account_spend_and_win_at_once_and_the_balance_is_the_sum_of_the_ledger()
    {
        await using var world = await OnlineWorld.StartAsync();
        var (phone, laptop) = OneAccountOnTwoDevices(world);
        string id = PlayerOf(phone);
        Assert.Equal(id, PlayerOf(laptop));

        // Both press at the same moment, before either hears of the other's change. The phrase pack
        // is bought on both: the server sells it once.
        int answered = 0;
        var refusals = new List<string>();
        Action<CoinOperationResult> ok = _ => answered++;
        Action<BackendError> no = e => refusals.Add(e.Code);
        phone.Do(() =>
        {
            ProfileEconomy.BuyPack(MyPlayerData.ChatsKey, 0, ok, no);
            ProfileEconomy.SpinWheel(paid: true, ok, no);
            ProfileEconomy.BuyPack(MyPlayerData.EmojiKey, 0, ok, no);
        });
        laptop.Do(() =>
        {
            ProfileEconomy.BuyPack(MyPlayerData.ChatsKey, 0, ok, no);
            ProfileEconomy.SpinWheel(paid: true, ok, no);
            ProfileEconomy.SpinWheel(paid: true, ok, no);
            CoinAccount.Instance.Backend!.CompleteStorePurchase("ludo_coins_1000",
                token => ProfileEconomy.ClaimCoinPack(CoinAccount.NewOperationId(), token.Token, ok, no), no);
        });
        world.RunUntil(() => answered + refusals.Count == 7, 30, () => $"every operation answered ({answered} paid, {string.Join(", ", refusals)} refused)");
        Assert.True(refusals.SequenceEqual([BackendErrorCodes.AlreadyOwned]), $"refused: {string.Join(", ", refusals)}\n{world.Logs()}");

        var coins = ((ICoinStore)world.Server.Services.GetRequiredService<IGameStore>());
        long ledger = await coins.SumCoinEntriesAsync(id);
        Assert.Equal(ledger.ToString(System.Globalization.CultureInfo.InvariantCulture), await world.StoredValue(id, MyPlayerData.CoinsKey));
        var snapshot = (await coins.GetCoinAccountAsync(id, 20))!;
        Assert.Equal(ledger, snapshot.Balance);
        Assert.Single(snapshot.History, e => e.Reason == CoinReasons.Shop(StaticStrings.chatNames[0]));
        Assert.Equal(3, snapshot.History.Count(e => e.Reason == CoinReasons.WheelSpin));
        Assert.True(MyPlayerData.HasPack(snapshot.Chats, 0) && MyPlayerData.HasPack(snapshot.Emoji, 0));

        // Each device shows the server's figure once it reads it again.
        foreach (var device in new[] { phone, laptop }) device.Do(() => CoinAccount.Instance.Refresh());
        world.RunUntil(() => new[] { phone, laptop }.All(d => d.Read(() => (long)d.Game.myPlayerData.GetCoins()) == ledger), 10, "both devices at the ledger's sum");
        laptop.Do(() => CoinAccount.Instance.Backend!.Dispose());
    }

    [Fact]
    public async Task A_wheel_spin_comes_to_rest_on_the_slice_the_server_drew()
    {
        await using var world = await OnlineWorld.StartAsync();
        var player = world.AddDevice("spinner", seed: 31);
        world.SignInGuests(player);
        string id = player.PlayerId();
        FortuneWheelManager wheel = null!;
        int ended = -1;
        player.Do(() =>
        {
            var economy = ((InitMenuScript)GameManager.Instance.initMenuScript!).Economy!;
            economy.OpenWheel();
            wheel = economy.Wheel;
            wheel.SpinEnded += slice => ended = slice;
        });
        world.RunUntil(() => player.Read(() => wheel.Owner.ActiveInHierarchy), 2, "the wheel window open");
        player.Do(() => wheel.TurnWheelButtonClick());
        world.RunUntil(() => ended >= 0, 10, "the wheel at rest");

        var snapshot = (await ((ICoinStore)world.Server.Services.GetRequiredService<IGameStore>()).GetCoinAccountAsync(id, 20))!;
        var prize = snapshot.History.First(e => e.Reason == CoinReasons.Wheel);
        Assert.Equal(FortuneWheelPrizes.Coins[ended], prize.Amount);
        Assert.Equal(FortuneWheelManager.SliceEndAngle(ended, FortuneWheelPrizes.Coins.Count) + 360 * FortuneWheelManager.FullTurns,
            player.Read(() => wheel.Circle!.Rotation));
        world.RunUntil(() => player.Read(() => (long)player.Game.myPlayerData.GetCoins()) == snapshot.Balance, 5, "the device at the server's balance");
    }

    // One e-mail account, registered on the phone, which stays in the menu. The room service keeps one
    // connection per player, so the laptop, signed in to the same account, makes its coin changes
    // through a session of its own without entering the rooms, as a device kept out of them would.
    private static (OnlineDevice Phone, OnlineDevice Laptop) OneAccountOnTwoDevices(OnlineWorld world)
    {
        var phone = world.AddDevice("phone", seed: 41);
        world.Tap(phone, "EmailLoginButton");
        world.Tap(phone, "RegisterLink");
        world.RunUntil(() => phone.Shows("RegisterEmailInput"), 10, "the registration dialog");
        phone.Type("RegisterEmailInput", Email);
        phone.Type("RegisterPasswordInput", Password);
        phone.Type("RegisterNicknameInput", "Purse");
        world.Tap(phone, "RegisterButton");
        world.RunUntil(() => phone.InMenu, 60, "the phone in the menu");

        var laptop = world.AddDevice("laptop", seed: 42);
        bool signedIn = false;
        laptop.Do(() =>
        {
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, Game.online.UserDataRecord>());
            var backend = new HttpBackendClient(new Uri(world.ServerUrl + "/"), laptop.Device);
            backend.LoginWithEmailAddress(Email, Password, _ =>
            {
                CoinAccount.Instance.Backend = backend;
                signedIn = true;
            }, e => throw new InvalidOperationException(e.Message));
        });
        world.RunUntil(() => signedIn, 10, "the laptop's session");
        // Both devices start from the server's figure.
        foreach (var device in new[] { phone, laptop }) device.Do(() => CoinAccount.Instance.Refresh());
        world.RunUntil(() => phone.Read(() => phone.Game.myPlayerData.GetCoins()) == laptop.Read(() => laptop.Game.myPlayerData.GetCoins()), 10, "one balance on both");
        return (phone, laptop);
    }

    private static string PlayerOf(OnlineDevice device) => device.Read(() => CoinAccount.Instance.Backend!.PlayerId!);
}
