using System.Globalization;
using Dicemarch.Game.board;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.online;

/// <summary>
/// The in-memory copy of one player's profile: named text values as the backend keeps them. Writes
/// change the local copy at once and go to the backend through the online-services manager (or,
/// when nobody is signed in, to the device's offline profile store).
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
    public const string LoggedTypeKey = "LoggedType";
    public const string FacebookIDKey = "FacebookID";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    /// <summary>"AvatarIndex" of a player who shows the social-network picture.</summary>
    public const string SocialAvatar = "fb";

    /// <summary>The last loaded profile; null in an empty record.</summary>
    public Dictionary<string, UserDataRecord>? data;

    /// <summary>An empty profile, as held before the profile has been loaded.</summary>
    public MyPlayerData() { }

    public MyPlayerData(Dictionary<string, UserDataRecord>? data) => this.data = data;

    /// <summary>
    /// A loaded profile. For the local player (<paramref name="myData"/>) it also publishes the look:
    /// <c>GameManager.avatarMy</c> (the social picture for "fb", else built-in picture "AvatarIndex")
    /// and <c>GameManager.nameMy</c>.
    /// </summary>
    public MyPlayerData(Dictionary<string, UserDataRecord>? data, bool myData, IReadOnlyList<Engine.Picture>? avatars = null)
    {
        this.data = data;
        if (!myData) return;
        var gm = GameManager.Instance;
        string? avatar = GetValue(AvatarIndexKey);
        if (avatar == SocialAvatar) gm.avatarMy = gm.facebookAvatar;
        else if (avatars is { Count: > 0 } && int.TryParse(avatar, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            gm.avatarMy = avatars[Math.Clamp(index, 0, avatars.Count - 1)];
        else if (avatars is { Count: > 0 }) gm.avatarMy = avatars[0];
        gm.nameMy = GetPlayerName();
    }

    public int GetCoins() => ReadInt(CoinsKey);
    public int GetTotalEarnings() => ReadInt(TotalEarningsKey);
    public int GetTwoPlayerWins() => ReadInt(TwoPlayerWinsKey);
    public int GetFourPlayerWins() => ReadInt(FourPlayerWinsKey);

    /// <summary>Matches started; −1 while the profile is empty.</summary>
    public int GetPlayedGamesCount() => data is null ? -1 : ReadInt(GamesPlayedKey);

    /// <summary>"AvatarIndex"; "0" for a profile that has none (one made outside this game).</summary>
    public string GetAvatarIndex() => GetValue(AvatarIndexKey) ?? "0";

    /// <summary>The bought chat packs; "" for a profile that has none.</summary>
    public string GetChats() => GetValue(ChatsKey) ?? "";

    /// <summary>The bought emoji packs; "error" when the key is missing, which owns no pack.</summary>
    public string GetEmoji() => GetValue(EmojiKey) ?? "error";

    /// <summary>"PlayerName"; "Error" when the key is missing.</summary>
    public string GetPlayerName() => GetValue(PlayerName) ?? "Error";

    /// <summary>The text of <paramref name="key"/>, or null when the profile or the key is missing.</summary>
    public string? GetValue(string key) =>
        data is not null && data.TryGetValue(key, out var record) ? record.Value : null;

    /// <summary>
    /// Writes values: the keys the local copy already holds change at once (new keys are not added
    /// locally), then the whole set goes to the backend with public read permission. Not awaited.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> values)
    {
        if (data is not null)
            foreach (var (key, value) in values)
                if (data.TryGetValue(key, out var record)) record.Value = value;
        if (PlayFabManager.Current is { IsSignedIn: true } manager) manager.WriteUserData(values);
        else ProfileBackend.Instance.Store?.Write(values);
    }

    /// <summary>
    /// The data every new account starts with, in the order it is written. The coins and owned packs
    /// are the server's: it makes the new account's coin entry itself.
    /// </summary>
    public static Dictionary<string, string> InitialUserData(bool fb) => new()
    {
        [TotalEarningsKey] = "0",
        [AvatarIndexKey] = fb ? SocialAvatar : "0",
        [GamesPlayedKey] = "0",
        [TwoPlayerWinsKey] = "0",
        [FourPlayerWinsKey] = "0",
        [TitleFirstLoginKey] = "1",
    };

    /// <summary>A pack list with pack <paramref name="index"/> appended: ";'" + index + "'".</summary>
    public static string AddPack(string packs, int index) => packs + ";'" + Invariant(index) + "'";

    /// <summary>True when the pack list holds "'" + index + "'".</summary>
    public static bool HasPack(string? packs, int index) =>
        !string.IsNullOrEmpty(packs) && packs.Contains("'" + Invariant(index) + "'", StringComparison.Ordinal);

    public static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A value written by something other than this game reads as 0 rather than failing the screen.
    private int ReadInt(string key) =>
        int.TryParse(GetValue(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
