using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>
/// A headless device with a local player's profile, a signed-in player's coins on an in-memory coin
/// server (<see cref="Server"/>), local time on the virtual clock and a recording notification
/// bridge. The device stays current for the whole test.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    public static readonly DateTime Origin = new(2026, 3, 14, 9, 0, 0);

    private readonly TestDevice test;
    private readonly IDisposable scope;

    public EconomyWorld(int coins = 5000, int seed = 7, Action<Dictionary<string, string>>? profile = null)
    {
        test = new TestDevice("economy", seed);
        scope = Device.Enter();
        Time = new VirtualLocalTime(Device, Origin);
        LocalClock.Instance.Provider = Time;
        LocalNotification.Bridge = Notifications;
        Store = new SettingsProfileStore(Device.Settings, Device.Log);
        ProfileBackend.Instance.Store = Store;
        var values = SettingsProfileStore.InitialValues();
        values[MyPlayerData.CoinsKey] = coins.ToString(CultureInfo.InvariantCulture);
        values[MyPlayerData.FortuneWheelLastFreeKey] = Origin.Ticks.ToString(CultureInfo.InvariantCulture);
        profile?.Invoke(values);
        Store.Write(values);
        GameManager.Instance.myPlayerData = SettingsProfileStore.ToPlayerData(values);
        Server = new CoinServerStandIn(Device);
        Server.Credit(coins, "New account");
        Server.Chats = values.GetValueOrDefault(MyPlayerData.ChatsKey) ?? "";
        Server.Emoji = values.GetValueOrDefault(MyPlayerData.EmojiKey) ?? "error";
        CoinAccount.Instance.Backend = Server;
    }

    /// <summary>The coins the server keeps for this player.</summary>
    public CoinServerStandIn Server { get; }

    /// <summary>Reads the server's figures into the device, as a menu start does.</summary>
    public void ReadServer()
    {
        CoinAccount.Instance.Refresh();
        Step();
    }

    public Device Device => test.Device;
    public HeadlessHost Host => test.Host;
    public VirtualLocalTime Time { get; }
    public RecordingNotificationBridge Notifications { get; } = new();
    public SettingsProfileStore Store { get; }

    public int Coins => GameManager.Instance.myPlayerData.GetCoins();

    /// <summary>What the device's own profile store holds under <paramref name="key"/>.</summary>
    public string? Stored(string key) => Store.Load()?.GetValueOrDefault(key);

    /// <summary>The server's balance.</summary>
    public long ServerCoins => Server.Balance;

    public void Run(double seconds) => Host.Run(seconds);

    public void Step() => Host.Step();

    public void Dispose()
    {
        scope.Dispose();
        test.Dispose();
    }
}
