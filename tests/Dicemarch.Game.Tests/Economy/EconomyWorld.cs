using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.notifications;
using Dicemarch.Game.Tests.Match;

namespace Dicemarch.Game.Tests.Economy;

/// <summary>
/// A headless device with a local player's profile in its settings, local time on the virtual clock
/// and a recording notification bridge. The device stays current for the whole test.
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
    }

    public Device Device => test.Device;
    public HeadlessHost Host => test.Host;
    public VirtualLocalTime Time { get; }
    public RecordingNotificationBridge Notifications { get; } = new();
    public SettingsProfileStore Store { get; }

    public int Coins => GameManager.Instance.myPlayerData.GetCoins();

    /// <summary>What the profile store holds under <paramref name="key"/>: what reached the backend.</summary>
    public string? Stored(string key) => Store.Load()?.GetValueOrDefault(key);

    public int StoredCoins => int.Parse(Stored(MyPlayerData.CoinsKey)!, CultureInfo.InvariantCulture);

    public void Run(double seconds) => Host.Run(seconds);

    public void Step() => Host.Step();

    public void Dispose()
    {
        scope.Dispose();
        test.Dispose();
    }
}
