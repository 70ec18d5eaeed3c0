using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.match;

/// <summary>
/// The player card of a match: picture, name, coins, earnings, games, wins and win rate from a
/// player's public profile, with the add-friend button for others and the edit button for oneself.
/// </summary>
public sealed class PlayerInfoController : Component
{
    public SceneObject? window;
    public Image? avatar;
    public Text? playername;
    public Text? CurrentMoneyValue;
    public Text? TotalEarningsValue;
    public Text? GamesPlayedValue;
    public Text? GamesWonValue;
    public Text? WinRateValue;
    public Text? TwoPlayerWinsValue;
    public Text? FourPlayerWinsValue;
    public Text? FourPlayerWinsText;
    public SceneObject? addFriendButton;
    public SceneObject? editProfileButton;
    public Picture? defaultAvatar;
    public int index;

    protected override void Start()
    {
        if (!StaticStrings.isFourPlayerModeEnabled)
        {
            FourPlayerWinsValue?.Owner.SetActive(false);
            FourPlayerWinsText?.Owner.SetActive(false);
        }
        defaultAvatar ??= avatar?.Picture;
    }

    /// <summary>Opens the card of another player; a bot can be looked at but not befriended.</summary>
    public void ShowPlayerInfo(Picture? avatarSprite, string name, MyPlayerData? data, bool canBefriend = true)
    {
        editProfileButton?.SetActive(false);
        addFriendButton?.SetActive(canBefriend);
        Open();
        FillData(avatarSprite, name, data);
    }

    /// <summary>Opens the card of seat <paramref name="index"/>, or the local player's own card for 0.</summary>
    public void ShowPlayerInfo(int index)
    {
        this.index = index;
        var gm = GameManager.Instance;
        Open();
        if (index == 0)
        {
            addFriendButton?.SetActive(false);
            editProfileButton?.SetActive(true);
            FillData(gm.avatarMy, gm.nameMy ?? "", gm.myPlayerData);
            return;
        }
        addFriendButton?.SetActive(gm.playerObjects is { } all && index < all.Count && !all[index].isBot);
        editProfileButton?.SetActive(false);
        if (gm.playerObjects is { } seats && index > 0 && index < seats.Count)
            FillData(seats[index].avatar, seats[index].name, seats[index].data);
    }

    /// <summary>Fills the card; a profile that has not arrived yet leaves the figures as they were.</summary>
    public void FillData(Picture? avatarSprite, string name, MyPlayerData? data)
    {
        if (avatar is not null) avatar.Picture = avatarSprite ?? defaultAvatar;
        if (playername is not null) playername.Content = name;
        if (data?.data is null) return;
        int games = data.GetPlayedGamesCount();
        int twoWins = data.GetTwoPlayerWins(), fourWins = data.GetFourPlayerWins();
        int wins = twoWins + fourWins;
        Set(TotalEarningsValue, data.GetTotalEarnings());
        Set(GamesPlayedValue, games);
        Set(CurrentMoneyValue, data.GetCoins());
        Set(GamesWonValue, wins);
        if (WinRateValue is not null) WinRateValue.Content = WinRate.Text(wins, games);
        Set(TwoPlayerWinsValue, twoWins);
        Set(FourPlayerWinsValue, fourWins);
    }

    /// <summary>The card's close button.</summary>
    public void Close() => window?.SetActive(false);

    private void Open()
    {
        if (window is null || window.ActiveSelf) return;
        scenes.SceneKit.Open(window);
    }

    private static void Set(Text? label, int value)
    {
        if (label is not null) label.Content = menu.CoinText.Amount(value);
    }
}
