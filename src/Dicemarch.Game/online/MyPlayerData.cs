using System.Globalization;

namespace Dicemarch.Game.online;

/// <summary>
/// The in-memory copy of one player's profile: named text values as the backend keeps them.
/// Reading only; writing back to the backend belongs to the online-services manager.
/// </summary>
public sealed class MyPlayerData
{
    public static readonly string TitleFirstLoginKey = "TitleFirstLogin";
    public static readonly string TotalEarningsKey = "TotalEarnings";
    public static readonly string GamesPlayedKey = "GamesPlayed";
    public static readonly string TwoPlayerWinsKey = "TwoPlayerWins";
    public static readonly string FourPlayerWinsKey = "FourPlayerWins";
    public static readonly string PlayerName = "PlayerName";
    public static readonly string CoinsKey = "Coins";
    public static readonly string ChatsKey = "Chats";
    public static readonly string EmojiKey = "Emoji";
    public static readonly string AvatarIndexKey = "AvatarIndex";
    public static readonly string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";

    /// <summary>The last loaded profile; null in an empty record.</summary>
    public Dictionary<string, UserDataRecord>? data;

    /// <summary>An empty profile, as held before the profile has been loaded.</summary>
    public MyPlayerData() { }

    public MyPlayerData(Dictionary<string, UserDataRecord>? data) => this.data = data;

    public int GetCoins() => ReadInt(CoinsKey);
    public int GetTotalEarnings() => ReadInt(TotalEarningsKey);
    public int GetTwoPlayerWins() => ReadInt(TwoPlayerWinsKey);
    public int GetFourPlayerWins() => ReadInt(FourPlayerWinsKey);

    /// <summary>Matches started; −1 while the profile is empty.</summary>
    public int GetPlayedGamesCount() => data is null ? -1 : ReadInt(GamesPlayedKey);

    /// <summary>The text of <paramref name="key"/>, or null when the profile or the key is missing.</summary>
    public string? GetValue(string key) =>
        data is not null && data.TryGetValue(key, out var record) ? record.Value : null;

    // A value written by something other than this game reads as 0 rather than failing the screen.
    private int ReadInt(string key) =>
        int.TryParse(GetValue(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
