using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>
/// The start screen's choices: 2 or 4 seats, the mode and the stake, and the start of an offline
/// match with them. It also loads the local player's profile the match pays from.
/// </summary>
public sealed class OfflineStartScreen : Component
{
    public int Seats { get; private set; } = 2;
    public MyGameMode Mode { get; private set; } = MyGameMode.Classic;
    public int BidIndex { get; private set; }
    public int Stake => StaticStrings.bidValues[BidIndex];

    /// <summary>The built-in avatars bots draw from.</summary>
    public IReadOnlyList<Picture> Avatars { get; set; } = [];

    /// <summary>Raised after any choice changed, and with a message when a start was refused.</summary>
    public event Action? Changed;
    public event Action<string>? Refused;

    /// <summary>Reads the local profile into the match state (the avatars must be set first).</summary>
    public void LoadProfile()
    {
        var gm = GameManager.Instance;
        var store = new SettingsProfileStore(Device.Settings, Device.Log);
        ProfileBackend.Instance.Store = store;
        gm.myPlayerData = SettingsProfileStore.ToPlayerData(store.LoadOrCreate());
        gm.nameMy = gm.myPlayerData.GetValue(MyPlayerData.PlayerName) ?? SettingsProfileStore.DefaultPlayerName;
        if (int.TryParse(gm.myPlayerData.GetValue(MyPlayerData.AvatarIndexKey), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            && index < Avatars.Count)
            gm.avatarMy = Avatars[index];
        gm.gameSceneStarted = false;
    }

    public int Coins => GameManager.Instance.myPlayerData.GetCoins();

    public void ChooseSeats(int seats)
    {
        if (seats is not (2 or 4)) return;
        Seats = seats;
        Changed?.Invoke();
    }

    public void ChooseMode(MyGameMode mode)
    {
        Mode = mode;
        Changed?.Invoke();
    }

    public void IncreaseBid()
    {
        if (BidIndex < StaticStrings.bidValues.Count - 1) BidIndex++;
        Changed?.Invoke();
    }

    public void DecreaseBid()
    {
        if (BidIndex > 0) BidIndex--;
        Changed?.Invoke();
    }

    public void StartGame()
    {
        var result = OfflineMatch.Start(Device, Seats, Mode, Stake, Avatars);
        if (result == OfflineMatch.StartResult.NotEnoughCoins)
            Refused?.Invoke($"You need {Stake.ToString("N0", CultureInfo.InvariantCulture)} coins for this stake.");
    }
}
