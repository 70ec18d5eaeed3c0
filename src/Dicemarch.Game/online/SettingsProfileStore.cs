using System.Globalization;
using System.Text.Json;
using Dicemarch.Engine;

namespace Dicemarch.Game.online;

/// <summary>
/// The local player's profile kept in the device settings as one JSON object of texts, until the
/// backend keeps it. A stored profile that cannot be read is kept aside, never overwritten.
/// </summary>
public sealed class SettingsProfileStore(SettingsStore settings, Logger log) : IProfileStore
{
    public const string ProfileKey = "LocalProfile";
    public const string UnreadableKey = "LocalProfile.unreadable";
    public const string DefaultPlayerName = "Player";

    public Dictionary<string, string>? Load()
    {
        if (!settings.HasKey(ProfileKey)) return null;
        string text = settings.GetString(ProfileKey);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("the profile is empty");
        }
        catch (JsonException e)
        {
            log.Warning($"the local profile could not be read ({e.Message}); kept as {UnreadableKey}, starting a new one");
            settings.SetString(UnreadableKey, text);
            settings.DeleteKey(ProfileKey);
            return null;
        }
    }

    public void Write(IReadOnlyDictionary<string, string> values)
    {
        var stored = Load() ?? [];
        foreach (var (key, value) in values) stored[key] = value;
        settings.SetString(ProfileKey, JsonSerializer.Serialize(stored));
    }

    /// <summary>The stored profile, or a new guest profile written first.</summary>
    public Dictionary<string, string> LoadOrCreate()
    {
        if (Load() is { } existing) return existing;
        var initial = InitialValues();
        Write(initial);
        return initial;
    }

    /// <summary>A new guest account's data, with a name to show.</summary>
    public static Dictionary<string, string> InitialValues() => new()
    {
        [MyPlayerData.TotalEarningsKey] = "0",
        [MyPlayerData.ChatsKey] = "",
        [MyPlayerData.EmojiKey] = "",
        [MyPlayerData.CoinsKey] = config.StaticStrings.initCoinsCountGuest.ToString(CultureInfo.InvariantCulture),
        [MyPlayerData.AvatarIndexKey] = "0",
        [MyPlayerData.GamesPlayedKey] = "0",
        [MyPlayerData.TwoPlayerWinsKey] = "0",
        [MyPlayerData.FourPlayerWinsKey] = "0",
        [MyPlayerData.TitleFirstLoginKey] = "1",
        [MyPlayerData.FortuneWheelLastFreeKey] = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture),
        [MyPlayerData.PlayerName] = DefaultPlayerName,
    };

    /// <summary>The profile as the match state keeps it.</summary>
    public static MyPlayerData ToPlayerData(Dictionary<string, string> values) =>
        new(values.ToDictionary(p => p.Key, p => new UserDataRecord(p.Value)));
}
