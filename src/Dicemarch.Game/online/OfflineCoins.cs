using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// The coins of matches against bots on this device: a balance of their own, kept in the device's
/// offline profile and never sent to the game server, whose coins only its own operations change.
/// </summary>
public static class OfflineCoins
{
    public const string Label = "Offline coins";

    public static int Balance(Device device) =>
        int.TryParse(Store(device).LoadOrCreate().GetValueOrDefault(MyPlayerData.CoinsKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int coins)
            ? coins : 0;

    /// <summary>True when the game's coins are the offline ones: in an offline match or in the menu of a device that is not signed in.</summary>
    public static bool InUse => GameManager.Instance.offlineMode;

    /// <summary>The balance a stake is checked against: the offline one in offline play, else the server's.</summary>
    public static int Spendable(Device device) => InUse ? Balance(device) : GameManager.Instance.myPlayerData.GetCoins();

    /// <summary>The player's profile as an offline match reads it: the offline balance in place of the server's.</summary>
    public static MyPlayerData MatchProfile(Device device)
    {
        var data = GameManager.Instance.myPlayerData.data?.ToDictionary(p => p.Key, p => new UserDataRecord(p.Value.Value), StringComparer.Ordinal) ?? [];
        data[MyPlayerData.CoinsKey] = new UserDataRecord(MyPlayerData.Invariant(Balance(device)));
        return new MyPlayerData(data);
    }

    /// <summary>An offline match's profile write: the coins stay on this device, the rest is written as any profile change.</summary>
    public static void WriteMatch(Device device, IReadOnlyDictionary<string, string> values)
    {
        var rest = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            if (key == MyPlayerData.CoinsKey) Store(device).Write(new Dictionary<string, string> { [key] = value });
            else rest[key] = value;
        }
        var profile = GameManager.Instance.myPlayerData;
        // Signed out, the profile is the offline one itself: its copy follows the stored balance.
        if (CoinAccount.Instance.Backend is null && values.TryGetValue(MyPlayerData.CoinsKey, out var coins)
            && profile.data?.TryGetValue(MyPlayerData.CoinsKey, out var record) == true) record.Value = coins;
        if (rest.Count > 0) profile.UpdateUserData(rest);
    }

    private static SettingsProfileStore Store(Device device) => new(device.Settings, device.Log);
}
