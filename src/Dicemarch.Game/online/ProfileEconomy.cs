using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.online;

/// <summary>
/// The profile writes of the wheel, the shop and the adverts, on the local player's profile: each
/// computes the new whole value from the local copy and writes it through
/// <see cref="MyPlayerData.UpdateUserData"/>, which sends it to the backend once signed in. A key the
/// local copy lacks is added to it first, so the game reads its own write (a wheel time written
/// only to the backend would be written anew, and the free spin postponed, at every opening).
/// </summary>
public static class ProfileEconomy
{
    private static MyPlayerData Profile => GameManager.Instance.myPlayerData;

    public static int GetCoins() => Profile.GetCoins();

    /// <summary>Writes the balance plus <paramref name="count"/> (which may be negative), kept within a 32-bit balance.</summary>
    public static void addCoinsRequest(int count)
    {
        long balance = Math.Clamp((long)Profile.GetCoins() + count, int.MinValue, int.MaxValue);
        Write(MyPlayerData.CoinsKey, ((int)balance).ToString(CultureInfo.InvariantCulture));
    }

    public static string GetChats() => Profile.GetValue(MyPlayerData.ChatsKey) ?? "";

    /// <summary>The bought emoji packs; "error" when the profile has no such entry, which owns no pack.</summary>
    public static string GetEmoji() => Profile.GetValue(MyPlayerData.EmojiKey) ?? "error";

    public static void updateBoughtChats(int index) => Write(MyPlayerData.ChatsKey, MyPlayerData.AddPack(GetChats(), index));

    public static void UpdateBoughtEmojis(int index) => Write(MyPlayerData.EmojiKey, MyPlayerData.AddPack(GetEmoji(), index));

    /// <summary>The last free wheel spin in ticks of local time; a profile without one gets the current time.</summary>
    public static string GetLastFortuneTime()
    {
        if (Profile.GetValue(MyPlayerData.FortuneWheelLastFreeKey) is { } stored) return stored;
        string now = LocalClock.Instance.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        Write(MyPlayerData.FortuneWheelLastFreeKey, now);
        return now;
    }

    public static void SetLastFortuneTime(string ticks) => Write(MyPlayerData.FortuneWheelLastFreeKey, ticks);

    private static void Write(string key, string value)
    {
        if (Profile.data is { } data && !data.ContainsKey(key)) data[key] = new UserDataRecord(value);
        Profile.UpdateUserData(new Dictionary<string, string> { [key] = value });
    }
}
